/*
 * Checks how the --host option decides between a plain desktop player and a hosted Android one.
 * Command-line tests build arguments with Parse and pass them to HostCommandLine.Apply, then read
 * the outcome from process-wide state, namely AppEnvironment.Platform and HostRegistry. That state
 * outlives a single test, so Dispose has to undo the registration as well as the world.
 */
using System.CommandLine;
using Qim.Engine.Bridge;
using Qim.Engine.Storage;
using Qim.Player.HostApp;
using Qim.Testing;

namespace Qim.Tests.HostApp;

public sealed class HostCommandLineTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose()
    {
        // A bridge class left registered here would make the desktop test's IsRegistered check
        // fail, depending on test order.
        HostRegistry.Unregister(DesktopHostApp.BridgeClassName);
        _world.Dispose();
    }

    private static ParseResult Parse(params string[] args)
    {
        var root = new RootCommand { HostCommandLine.Option };
        return root.Parse(args);
    }

    [Fact]
    public void Without_the_option_the_player_stays_a_desktop_build()
    {
        Assert.Null(HostCommandLine.Apply(Parse(), _world.DataFolder));
        Assert.Equal(RuntimePlatform.Desktop, AppEnvironment.Platform);
        Assert.False(HostRegistry.IsRegistered(DesktopHostApp.BridgeClassName));
    }

    [Fact]
    public void With_a_launch_file_the_player_becomes_a_hosted_android_build()
    {
        var launch = Path.Combine(_world.DataFolder, "launch.json");
        File.WriteAllText(launch, """{"uid":"5"}""");
        var host = HostCommandLine.Apply(Parse("--host", launch), _world.DataFolder);
        Assert.NotNull(host);
        Assert.Equal(RuntimePlatform.Android, AppEnvironment.Platform);
        // Going through HostClass by name shows that the bridge is registered and that the file's
        // text comes back unchanged.
        Assert.Equal("""{"uid":"5"}""", new HostClass(DesktopHostApp.BridgeClassName).CallStatic<string>("OnrisGetTargetSceneCfg"));
    }

    [Fact]
    public void A_missing_launch_file_is_a_clear_failure()
    {
        var e = Assert.Throws<FileNotFoundException>(() => HostCommandLine.Apply(Parse("--host", "/no/such/launch.json"), _world.DataFolder));
        Assert.Contains("/no/such/launch.json", e.Message);
    }

    [Fact]
    public void The_sample_launch_file_is_a_valid_launch_configuration()
    {
        var sample = Path.Combine(AppContext.BaseDirectory, "HostApp", "launch.sample.json");
        var host = new DesktopHostApp(File.ReadAllText(sample), _world.DataFolder);
        Assert.Contains("\"uid\"", host.OnrisGetTargetSceneCfg());
    }
}
