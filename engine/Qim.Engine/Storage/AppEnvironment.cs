namespace Qim.Engine.Storage;

/// <summary>
/// Process-wide facts about the running app: where it may write, where its packed assets are,
/// its identifier and platform. The player sets them at start; tests point them at temporary folders.
/// </summary>
public static class AppEnvironment
{
    private static string? s_persistentDataPath;
    private static string? s_packedAssetsPath;

    /// <summary>The per-app writable folder. Created on first read.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = s_persistentDataPath ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "qim-player");
            Directory.CreateDirectory(path);
            return path;
        }
        set => s_persistentDataPath = Path.GetFullPath(value);
    }

    /// <summary>The read-only folder of assets packed with the app.</summary>
    public static string PackedAssetsPath
    {
        get => s_packedAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "Content", "Packed");
        set => s_packedAssetsPath = Path.GetFullPath(value);
    }

    /// <summary>Application identifier; debug builds carry "debug" in it.</summary>
    public static string Identifier { get; set; } = "com.ornis3d.player.debug";

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>True while a world is running frames.</summary>
    public static bool IsPlaying { get; set; }

    public static bool IsDebugBuild => Identifier.Contains("debug", StringComparison.Ordinal);

    /// <summary>The app's version text as the build reports it.</summary>
    public static string AppVersion { get; set; } = "1.0.0";
}
