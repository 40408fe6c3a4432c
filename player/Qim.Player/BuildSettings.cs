using Qim.Engine.Storage;

namespace Qim.Player;

/// <summary>
/// The player's build settings, in one place: where the version server and the content host are, the build level,
/// the key of the content's scrambled bundles, the app identifier and the key that signs game code. A release build
/// changes them here; the command line may point a run elsewhere (a test server, say).
/// </summary>
public static class BuildSettings
{
    /// <summary>The content host: by default the local content server (`tools serve`) on its fixed port.</summary>
    public const string ContentHostName = "127.0.0.1:8787";

    /// <summary>The version request, plain http, on the same local server.</summary>
    public const string VersionServerAddress = "http://" + ContentHostName + "/api/game/request?cmd=LoadAppHotfix";

    /// <summary>3: release content path, and the built-in package read from the persistent data folder.</summary>
    public const int StaticBuildLevel = 3;

    /// <summary>The one-byte key of stream-scrambled bundles; the content builder scrambles with the same.</summary>
    public const byte ScrambleKey = 0x5A;

    public const string AppIdentifier = "com.ornis3d.player";

    /// <summary>The identifier with the debug log file on ("debug" in it).</summary>
    public const string DebugAppIdentifier = AppIdentifier + ".debug";

    /// <summary>
    /// File (in the player's content folder) with the PEM public key that persistent game-code copies must be signed
    /// with. Without it no persistent copy is trusted and the game code always comes from the checked package.
    /// </summary>
    public const string GameCodePublicKeyFile = "gamecode-public.pem";

    /// <summary>The game-code public key shipped in <paramref name="contentFolder"/>, or "" when none is.</summary>
    public static string GameCodePublicKeyPem(string contentFolder)
    {
        var path = Path.Combine(contentFolder, GameCodePublicKeyFile);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    /// <summary>Sets the start-up road's build settings and the app's environment; call before the boot scene loads.</summary>
    public static void Apply(PlayerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        StartupBuild.VersionServerAddress = options.VersionServer ?? VersionServerAddress;
        StartupBuild.ContentHostName = options.ContentHost ?? ContentHostName;
        StartupBuild.ScrambleKey = ScrambleKey;
        StartupBuild.GameCodePublicKeyPem = GameCodePublicKeyPem(PlayerApp.ContentFolder);
        PatchSettings.STATIC_BUILD_LEVEL = StaticBuildLevel;
        AppEnvironment.Identifier = options.DebugLog ? DebugAppIdentifier : AppIdentifier;
        AppEnvironment.Platform = RuntimePlatform.Desktop;
        AppEnvironment.PackedAssetsPath = Path.Combine(PlayerApp.ContentFolder, "Packed");
        if (options.DataFolder is not null) AppEnvironment.PersistentDataPath = Directory.CreateDirectory(options.DataFolder).FullName;
    }
}
