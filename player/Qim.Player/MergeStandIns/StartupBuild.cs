namespace Qim;

// Stand-in until the start-up road's own StartupBuild lands in Qim.Startup: same names, same defaults. The player's
// project compiles this file only while startup/Qim.Startup/StartupBuild.cs is absent; delete this folder then.
public static class StartupBuild
{
    public static string VersionServerAddress { get; set; } = "http://127.0.0.1:8787/api/game/request?cmd=LoadAppHotfix";

    public static string ContentHostName { get; set; } = "127.0.0.1:8787";

    public static byte ScrambleKey { get; set; } = 0x5A;

    public static string GameCodePublicKeyPem { get; set; } = "";
}
