// STAND-IN, delete on merge: the start-up road's shared settings, flow driver and event names belong to other
// files of this project that are written beside this one. Only the members the assembly loader, the content
// addresses and the built-in services read are here, with the agreed names and defaults.
using Qim.Engine;
using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// Process-wide addresses and keys that can be set at run time. VersionControl copies the host name
/// into its own fields, so a later change reaches those only through VersionControl.Reset.
/// </summary>
public static class StartupBuild
{
    public static string VersionServerAddress { get; set; } = "http://127.0.0.1:8787/api/game/request?cmd=LoadAppHotfix";

    public static string ContentHostName { get; set; } = "127.0.0.1:8787";

    public static byte ScrambleKey { get; set; } = 0x5A;

    public static string GameCodePublicKeyPem { get; set; } = "";
}

public static class PatchSettings
{
    public static int STATIC_BUILD_LEVEL = 3;
}

public static class VersionControl
{
    public static string CurrentVersion = "u37.0.17";
    public static string TargetVersion = "u37.0.17";
    /// <summary>
    /// Copied when the class is initialised, not read live; Domain and FullBack start out equal.
    /// </summary>
    public static string Domain = StartupBuild.ContentHostName;
    public static string FullBack = StartupBuild.ContentHostName;
    public static string CDNDomainAddress = "";
    public static string Protocol = "http";
    public static string ActivePath = "app/hotfix/release/android";
    public static bool UpdateAnyHotFile;

    /// <summary>
    /// Restores the defaults and reads ContentHostName again, so a host set after class
    /// initialisation takes effect here.
    /// </summary>
    internal static void Reset()
    {
        CurrentVersion = TargetVersion = "u37.0.17";
        Domain = FullBack = StartupBuild.ContentHostName;
        CDNDomainAddress = "";
        Protocol = "http";
        ActivePath = "app/hotfix/release/android";
        UpdateAnyHotFile = false;
    }
}

public static class PatchDefine
{
    public const string PatchProcessFailedEvent = "PatchProcessFailedEvent";
    public const string PatchDllBeginEvent = "PatchDllBeginEvent";
    public const string PatchDllDoneEvent = "PatchDllDoneEvent";
    public const string PatchDllFailedEvent = "PatchDllFailedEvent";
}

public sealed class PatchBegin : Component
{
    public void UpdateProcess(float progress, string content) => Engine.Logging.Log.Info($"progress {progress:R} {content}");

    /// <summary>
    /// Adds the version state to the caller's details and hands them to the host. The caller's own
    /// dictionary is changed, and an entry it already has under one of the five keys below is
    /// overwritten; null starts an empty one.
    /// </summary>
    public static void UploadStatistics(string eventName, Dictionary<string, object?>? dict)
    {
        dict ??= [];
        dict["patch_any"] = VersionControl.UpdateAnyHotFile;
        dict["ver_ornis"] = VersionControl.CurrentVersion;
        dict["ver_ornis_target"] = VersionControl.TargetVersion;
        // The event name travels as "action", because the upload itself always goes out under the
        // one type "client_patch_event".
        dict["action"] = eventName;
        // True only on an exact, case-sensitive match: "u37.0.17" against "U37.0.17" gives false.
        dict["is_lasted_version"] = string.Equals(VersionControl.CurrentVersion, VersionControl.TargetVersion, StringComparison.Ordinal);
        QimNative.UploadStatistics("client_patch_event", dict);
    }
}

public static partial class AssetHotUpdate
{
    public static string PackageName = "DefaultPackage";
}
