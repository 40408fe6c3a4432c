using System.Text;
using Qim.Engine.Logging;
using Qim.Engine.Storage;

namespace Qim;

/// <summary>
/// Decides which content version the app runs and holds the shared settings of the content update: the version
/// on the device (the local version file), the version to run (the host's list or the version server's reply),
/// the content hosts, protocol and path, and the headers of the version request. Main thread only.
/// </summary>
public static partial class VersionControl
{
    public const string VersionFile = "qim_version.txt";
    public const string DebugVersionKey = "DebugVersionKey";
    public const int RetryCount = 1;
    public const int TimeOut = 4;
    private const string VersionRequestPath = "api/game/request?cmd=LoadAppHotfix";

    // Null until ReadLocalVersion, which runs before anything else reads them; a version string from then on.
    public static string CurrentVersion = null!;
    public static string TargetVersion = null!;
    public static string Domain = StartupBuild.ContentHostName;
    public static string CDNDomainAddress = "";
    public static string FullBack = StartupBuild.ContentHostName;
    public static string Protocol = "http";
    public static string PathDebug = "app/hotfix/debug/{0}";
    public static string PathRelease = "app/hotfix/release/{0}";
    public static string Ip = StartupBuild.ContentHostName;
    public static string ActivePath = string.Format(PathDebug, "android");
    public static string AppUrl = StartupBuild.VersionServerAddress;
    public static bool UpdateAnyHotFile;
    public static bool IsAutoUpdate;
    public static string? AppOrnisVersion;
    public static string[]? CanSwitchVersions;
    public static string? AppVer = "2.1.2";
    public static string? AppUid;
    public static string? AppToken;
    public static string? AppAddrDomain;
    public static int CurrentRetry;
    public static string? WebError;
    public static bool IsUseAppSendVersion;

    /// <summary>Puts every member back to its default, the built-in addresses read from <see cref="StartupBuild"/> now.</summary>
    internal static void Reset()
    {
        CurrentVersion = null!;
        TargetVersion = null!;
        Domain = StartupBuild.ContentHostName;
        CDNDomainAddress = "";
        FullBack = StartupBuild.ContentHostName;
        Protocol = "http";
        PathDebug = "app/hotfix/debug/{0}";
        PathRelease = "app/hotfix/release/{0}";
        Ip = StartupBuild.ContentHostName;
        ActivePath = string.Format(PathDebug, "android");
        AppUrl = StartupBuild.VersionServerAddress;
        UpdateAnyHotFile = false;
        IsAutoUpdate = false;
        AppOrnisVersion = null;
        CanSwitchVersions = null;
        AppVer = "2.1.2";
        AppUid = null;
        AppToken = null;
        AppAddrDomain = null;
        CurrentRetry = 0;
        WebError = null;
        IsUseAppSendVersion = false;
    }

    private static string VersionFilePath => Path.Combine(AppEnvironment.PersistentDataPath, VersionFile);

    /// <summary>
    /// Sets both versions from the local version file, or to the build's base version without one. A file that
    /// cannot be read, does not parse or names no version counts as absent: the road must go on, on the base version.
    /// </summary>
    public static void ReadLocalVersion()
    {
        var path = VersionFilePath;
        var version = LocalVersion.Version;
        if (File.Exists(path))
        {
            try
            {
                var stored = JsonRecords.FromJson<BuildPipelineVersion>(File.ReadAllText(path, Encoding.UTF8)).VerOrnis;
                if (string.IsNullOrEmpty(stored)) Log.Warning($"[VersionControl] {path} names no version; using {version}");
                else version = stored;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException)
            {
                Log.Warning($"[VersionControl] cannot read {path} ({e.Message}); using {version}");
            }
        }
        CurrentVersion = TargetVersion = version;
    }

    /// <summary>
    /// Records <paramref name="vesion"/> as the content on the device and replaces the local version file whole
    /// (written beside it, then moved over it, so a crash leaves the old file or the new one). A failed write is
    /// logged: the content is in place, and the next launch only updates again.
    /// </summary>
    public static void UpdateUnVersionTxt(string vesion)
    {
        CurrentVersion = vesion;
        var path = VersionFilePath;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, JsonRecords.ToJson(new BuildPipelineVersion { VerOrnis = vesion }), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[VersionControl] cannot write {path}: {e.Message}");
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
