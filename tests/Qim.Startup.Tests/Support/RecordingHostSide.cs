using System.Collections.Concurrent;
using System.Text.Json;

namespace Qim.Startup.Tests.Support;

/// <summary>
/// The host app's side of the bridge as the road meets it: a launch configuration (none: a desktop build), the
/// statistics events it is handed, and the back-to-host call.
/// </summary>
public sealed class RecordingHostSide : IQimNative
{
    public string? LaunchText { get; set; }

    public ConcurrentQueue<(string Type, string Json)> Tracked { get; } = new();

    public int BackToAppCalls { get; private set; }

    /// <summary>The start-up events in the order sent, each as its JSON object.</summary>
    public List<JsonElement> Events => Tracked.Where(t => t.Type == "client_patch_event").Select(t => JsonDocument.Parse(t.Json).RootElement).ToList();

    public List<string> Actions => Events.Select(e => e.GetProperty("action").GetString()!).ToList();

    public JsonElement Single(string action) => Assert.Single(Events, e => e.GetProperty("action").GetString() == action);

    public string? GetAppCfgStr() => LaunchText;

    public bool BackToApp(bool isDestroyOrnis)
    {
        BackToAppCalls++;
        return true;
    }

    public void TrackEvent(string type, string str) => Tracked.Enqueue((type, str));

    public bool ReportCrashlyticsErrLog(string msg) => true;

    public bool DownloadPicture(string url, string fileName, string taskId, bool isShare) => false;

    public bool SetFpsSwitch(bool open) => true;

    public void FetchRemoteHistoryMessages(string targetId, long dateTime, int count, Action<List<string>>? onSusCacheMsg, Action<int>? onFailCacheMsg) { }

    public void RegisterImMessageListener(Action<string>? callback) { }

    public void SendMessage(string targetId, string content) { }

    public void UnregisterImMessageListener() { }

    public void ClearMessagesUnreadStatus(string targetId, long timestamp) { }

    public void GetUnreadCount(string targetId, Action<string, int>? cbSus, Action<int>? cbFail) { }

    public bool MatchSpamWord(string text) => false;

    public string PurifyWord(string text) => text;
}
