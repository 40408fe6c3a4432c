/*
 * Starts the real player twice on one data folder: the first run must copy the shipped package in,
 * the second must leave it alone. The second half depends on what the first run left on disk.
 */
namespace Qim.Player.Tests.Install;

/// <summary>The player's own start-up puts its built-in package into the data folder, once.</summary>
public sealed class PlayerStartInstallTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qim-start-install-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_first_start_installs_the_shipped_package_and_the_next_leaves_it()
    {
        WindowTests.RequireDisplay();
        var package = Path.Combine(_data, "qim", "res", "marsk", "DefaultPackage");

        var first = PlayerProcess.Run(["--frames", "1", "--data", _data], timeoutSeconds: 90);
        Assert.True(first.ExitCode == 0, $"exit code {first.ExitCode}\n{first.Output}\n{first.Error}");
        Assert.Contains($"[Install] built-in package DefaultPackage u37.0.17 copied to {package}", first.Output + first.Error);
        Assert.Equal("u37.0.17", File.ReadAllText(Path.Combine(package, "DefaultPackage.version")));
        // The shipped package lies in the Content folder beside the player's assembly.
        var shipped = Path.Combine(Path.GetDirectoryName(PlayerProcess.Locate())!, "Content", "BuiltinPackage", "DefaultPackage");
        // Both lists are sorted because directory listings have no guaranteed order.
        Assert.Equal(Directory.GetFiles(shipped).Select(Path.GetFileName).Order(), Directory.GetFiles(package).Select(Path.GetFileName).Order());
        // A folder's write time changes when entries are added, removed or renamed, so an equal
        // time after the second run shows nothing was swapped.
        var installedAt = Directory.GetLastWriteTimeUtc(package);

        var second = PlayerProcess.Run(["--frames", "1", "--data", _data], timeoutSeconds: 90);
        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}\n{second.Output}\n{second.Error}");
        Assert.DoesNotContain("[Install]", second.Output + second.Error);
        Assert.Equal(installedAt, Directory.GetLastWriteTimeUtc(package));
    }
}
