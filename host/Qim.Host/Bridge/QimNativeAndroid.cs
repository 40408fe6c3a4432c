using Qim.Engine.Bridge;
using Qim.Engine.Logging;

namespace Qim;

/// <summary>
/// The side of an Android build: each operation is one static call on the host's bridge class.
/// Failures never reach the caller: they are logged and turned into false, "" or nothing.
/// </summary>
public sealed class QimNativeAndroid : IQimNative
{
    public const string BridgeClassName = "com.ornis3d.player.CustomBridge";

    private static HostClass? m_androidObj;

    public QimNativeAndroid()
    {
        m_androidObj = MakeHandle();
        Console.WriteLine("QimNativeAndroid");
    }

    /// <summary>For the game code: makes the handle when there is none yet, then asks for the launch text.</summary>
    public static string __GetAppCfgStr()
    {
        m_androidObj ??= MakeHandle();
        return ReadAppCfg();
    }

    public string? GetAppCfgStr() => ReadAppCfg();

    public bool BackToApp(bool isDestroyOrnis) => Checked("OrnisBackAppScene", isDestroyOrnis);

    public bool ReportCrashlyticsErrLog(string msg) => Checked("reportCrashlyticsErrLog", msg);

    public bool DownloadPicture(string url, string fileName, string taskId, bool isShare) =>
        Checked("downloadPicture", url, fileName, taskId, isShare);

    public void TrackEvent(string type, string str) => Unchecked("trackEvent", () => [type, str]);

    public bool SetFpsSwitch(bool open) => Checked("setFpsSwitch", open);

    public void FetchRemoteHistoryMessages(string targetId, long dateTime, int count, Action<List<string>>? onSusCacheMsg, Action<int>? onFailCacheMsg) =>
        Unchecked("fetchRemoteHistoryMessages", () => [targetId, dateTime, count, new ImResultCallback(onSusCacheMsg, onFailCacheMsg)]);

    public void RegisterImMessageListener(Action<string>? callback) =>
        Unchecked("registerImMessageListener", () => [new ImMessageListener(callback)]);

    public void SendMessage(string targetId, string content) => Checked("sendMessage", targetId, content);

    public void UnregisterImMessageListener() => Checked("unregisterImMessageListener");

    public void ClearMessagesUnreadStatus(string targetId, long timestamp) =>
        Unchecked("clearMessagesUnreadStatus", () => [targetId, timestamp]);

    // The shared callback object is fetched before the call, so the first caller's pair is fixed even when the call fails.
    public void GetUnreadCount(string targetId, Action<string, int>? cbSus, Action<int>? cbFail) =>
        Unchecked("getUnreadCount", () => [targetId, ImUnreadCallback.Get(cbSus, cbFail)]);

    public bool MatchSpamWord(string text)
    {
        try
        {
            return Handle().CallStatic<bool>("matchSpamWord", text);
        }
        catch (Exception e)
        {
            Log.Error("MatchSpamWord : " + e);
            return false;
        }
    }

    public string PurifyWord(string text)
    {
        try
        {
            return Handle().CallStatic<string>("purifyWord", text) ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return string.Empty;
        }
    }

    private static HostClass? MakeHandle()
    {
        try { return new HostClass(BridgeClassName); }
        catch (HostClassNotFoundException) { return null; }
    }

    private static string ReadAppCfg()
    {
        try
        {
            return Handle().CallStatic<string>("OnrisGetTargetSceneCfg") ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return string.Empty;
        }
    }

    private static HostClass Handle() =>
        m_androidObj ?? throw new InvalidOperationException($"the host class {BridgeClassName} is not available");

    // Operations that return at once, without a log line, while there is no handle.
    private static bool Checked(string method, params object?[] args)
    {
        var handle = m_androidObj;
        if (handle is null) return false;
        try
        {
            handle.CallStatic(method, args);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(method + " : " + e);
            return false;
        }
    }

    // Operations for which a missing handle is a failure like any other.
    private static void Unchecked(string method, Func<object?[]> arguments)
    {
        try
        {
            var args = arguments();
            Handle().CallStatic(method, args);
        }
        catch (Exception e)
        {
            Log.Error(method + " : " + e);
        }
    }
}
