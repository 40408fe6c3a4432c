namespace Qim;

/// <summary>
/// One side of the bridge to the host app. A bool result of <see cref="BackToApp"/>,
/// <see cref="ReportCrashlyticsErrLog"/>, <see cref="DownloadPicture"/> and <see cref="SetFpsSwitch"/>
/// says the call was handed to the host, not what the host did with it.
/// </summary>
public interface IQimNative
{
    string? GetAppCfgStr();

    bool BackToApp(bool isDestroyOrnis);

    bool ReportCrashlyticsErrLog(string msg);

    /// <summary>The outcome arrives later as a host message carrying <paramref name="taskId"/>.</summary>
    bool DownloadPicture(string url, string fileName, string taskId, bool isShare);

    void TrackEvent(string type, string str);

    bool SetFpsSwitch(bool open);

    void FetchRemoteHistoryMessages(string targetId, long dateTime, int count, Action<List<string>>? onSusCacheMsg, Action<int>? onFailCacheMsg);

    void RegisterImMessageListener(Action<string>? callback);

    void SendMessage(string targetId, string content);

    void UnregisterImMessageListener();

    void ClearMessagesUnreadStatus(string targetId, long timestamp);

    void GetUnreadCount(string targetId, Action<string, int>? cbSus, Action<int>? cbFail);

    bool MatchSpamWord(string text);

    string PurifyWord(string text);
}
