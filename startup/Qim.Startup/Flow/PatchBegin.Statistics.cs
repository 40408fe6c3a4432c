namespace Qim;

public sealed partial class PatchBegin
{
    /// <summary>
    /// Sends one start-up event of type "client_patch_event": the event's own keys, then the common keys
    /// (a key already present is overwritten) with the version state of this moment.
    /// </summary>
    public static void UploadStatistics(string eventName, Dictionary<string, object?>? dict)
    {
        dict ??= [];
        dict["patch_any"] = VersionControl.UpdateAnyHotFile;
        dict["ver_ornis"] = VersionControl.CurrentVersion;
        dict["ver_ornis_target"] = VersionControl.TargetVersion;
        dict["action"] = eventName;
        dict["is_lasted_version"] = string.Equals(VersionControl.CurrentVersion, VersionControl.TargetVersion, StringComparison.Ordinal);
        QimNative.UploadStatistics(PatchDefine.PatchEvent, dict);
    }

    private static void UploadPatchBegin() => UploadStatistics(PatchDefine.PatchBeginEvent, new Dictionary<string, object?>
    {
        ["patch_state"] = PatchDefine.PatchNormalAction,
    });

    private static void UploadPrepare(float prepareTime) => UploadStatistics(PatchDefine.PatchPrepareEvent, new Dictionary<string, object?>
    {
        ["patch_state"] = PatchDefine.PatchNormalAction,
        ["native_interval"] = NativeInterval(),
        ["state_interval"] = prepareTime,
        ["IsUseAppSendVersion"] = VersionControl.IsUseAppSendVersion,
    });

    /// <summary>Milliseconds from the host's launch stamp to now; 0 without a stamp.</summary>
    private static long NativeInterval()
    {
        var stamp = QimNative.GetAppCfg(false).currentTimeMillis;
        return stamp <= 0 ? 0 : DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - stamp;
    }
}
