/*
 * Gives each bridge operation a fixed answer without doing any work, so that callers need no test
 * for a missing host; QimNative picks it on platforms other than Android.
 */
namespace Qim;

/// <summary>The side without a host: nothing is handed over and no callback is ever called.</summary>
public sealed class QimNativeNull : IQimNative
{
    /// <summary>
    /// Null makes QimNative.IsApp false and GetAppCfg settle for a record of defaults, while
    /// GetParsedDns logs an error and returns an empty map.
    /// </summary>
    public string? GetAppCfgStr() => null;

    public bool BackToApp(bool isDestroyOrnis) => false;

    public bool ReportCrashlyticsErrLog(string msg) => false;

    public bool DownloadPicture(string url, string fileName, string taskId, bool isShare) => false;

    public void TrackEvent(string type, string str) { }

    public bool SetFpsSwitch(bool open) => false;

    public void FetchRemoteHistoryMessages(string targetId, long dateTime, int count, Action<List<string>>? onSusCacheMsg, Action<int>? onFailCacheMsg) { }

    public void RegisterImMessageListener(Action<string>? callback) { }

    public void SendMessage(string targetId, string content) { }

    public void UnregisterImMessageListener() { }

    public void ClearMessagesUnreadStatus(string targetId, long timestamp) { }

    public void GetUnreadCount(string targetId, Action<string, int>? cbSus, Action<int>? cbFail) { }

    public bool MatchSpamWord(string text) => false;

    /// <summary>
    /// The text comes back unchanged, so callers can display the result without a host.
    /// </summary>
    public string PurifyWord(string text) => text;
}
