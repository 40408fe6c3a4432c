using Qim.Engine.Storage;

namespace Qim.Player.Tests;

/// <summary>The build settings and the options that override them, parsed and applied in-process.</summary>
public sealed class BuildSettingsTests : IDisposable
{
    private readonly string _identifier = AppEnvironment.Identifier;
    private readonly (string, string, byte, string) _startup =
        (StartupBuild.VersionServerAddress, StartupBuild.ContentHostName, StartupBuild.ScrambleKey, StartupBuild.GameCodePublicKeyPem);

    public void Dispose()
    {
        AppEnvironment.Identifier = _identifier;
        PatchSettings.STATIC_BUILD_LEVEL = BuildSettings.StaticBuildLevel;
        (StartupBuild.VersionServerAddress, StartupBuild.ContentHostName, StartupBuild.ScrambleKey, StartupBuild.GameCodePublicKeyPem) = _startup;
    }

    public BuildSettingsTests() => PatchSettings.STATIC_BUILD_LEVEL = 1;

    public static TheoryData<string[], string, string, string> Runs => new()
    {
        { [], "http://127.0.0.1:8787/api/game/request?cmd=LoadAppHotfix", "127.0.0.1:8787", "com.ornis3d.player" },
        {
            ["--version-server", "https://versions.example.org/api/game/request?cmd=LoadAppHotfix", "--content-host", "cdn.example.org"],
            "https://versions.example.org/api/game/request?cmd=LoadAppHotfix", "cdn.example.org", "com.ornis3d.player"
        },
        { ["--content-host", "127.0.0.1:9000", "--debug-log"], BuildSettings.VersionServerAddress, "127.0.0.1:9000", "com.ornis3d.player.debug" },
        { ["--content-host", "[::1]:8787"], BuildSettings.VersionServerAddress, "[::1]:8787", "com.ornis3d.player" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Applying_sets_the_road_and_the_app_from_the_built_in_values_or_the_options(string[] args, string server, string host, string identifier)
    {
        BuildSettings.Apply(Parse(args, out var errors));

        Assert.Empty(errors);
        Assert.Equal(server, StartupBuild.VersionServerAddress);
        Assert.Equal(host, StartupBuild.ContentHostName);
        Assert.Equal(0x5A, StartupBuild.ScrambleKey);
        Assert.Equal(3, PatchSettings.STATIC_BUILD_LEVEL);
        Assert.Equal(identifier, AppEnvironment.Identifier);
        Assert.Equal(identifier.Contains("debug"), AppEnvironment.IsDebugBuild);
        Assert.Equal(Path.Combine(PlayerApp.ContentFolder, "Packed"), AppEnvironment.PackedAssetsPath);
    }

    [Theory]
    [InlineData("--version-server", "127.0.0.1:8787/api", "--version-server must be an http or https address")]
    [InlineData("--version-server", "ftp://127.0.0.1/x", "--version-server must be an http or https address")]
    [InlineData("--version-server", "http://user:secret@127.0.0.1/x", "--version-server must be an http or https address")]
    [InlineData("--content-host", "http://127.0.0.1:8787", "--content-host must be a host name")]
    [InlineData("--content-host", "127.0.0.1:8787/app", "--content-host must be a host name")]
    [InlineData("--content-host", "user@127.0.0.1", "--content-host must be a host name")]
    [InlineData("--content-host", "", "--content-host must be a host name")]
    public void A_bad_address_is_refused_with_a_one_line_reason(string option, string value, string message)
    {
        Parse([option, value], out var errors);
        Assert.Contains(errors, e => e.StartsWith(message, StringComparison.Ordinal));
    }

    private static PlayerOptions Parse(string[] args, out List<string> errors)
    {
        var line = new PlayerCommandLine((_, _) => 0);
        var result = line.Root.Parse(args);
        errors = result.Errors.Select(e => e.Message).ToList();
        return line.Read(result);
    }
}
