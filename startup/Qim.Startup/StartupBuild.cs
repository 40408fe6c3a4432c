namespace Qim;

/// <summary>
/// Build settings of the start-up road. The player sets them from its build settings before the boot
/// scene loads; the version check, the content addresses, the bundle unscrambling and the game-code check
/// read them. Tests set them to point the road at their own servers.
/// </summary>
public static class StartupBuild
{
    /// <summary>The built-in version-server address: plain http, path "/api/game/request?cmd=LoadAppHotfix".</summary>
    public const string DefaultVersionServerAddress = "http://127.0.0.1:8787/api/game/request?cmd=LoadAppHotfix";

    /// <summary>The built-in content host name (host and port), used for the main and the fallback host.</summary>
    public const string DefaultContentHostName = "127.0.0.1:8787";

    /// <summary>The key the content builder scrambles stream-method bundles with.</summary>
    public const byte DefaultScrambleKey = 0x5A;

    public static string VersionServerAddress { get; set; } = DefaultVersionServerAddress;

    public static string ContentHostName { get; set; } = DefaultContentHostName;

    public static byte ScrambleKey { get; set; } = DefaultScrambleKey;

    /// <summary>PEM public key that persistent game-code copies must be signed with; empty accepts no copy.</summary>
    public static string GameCodePublicKeyPem { get; set; } = "";
}
