/*
 * Plays the host's side of the bridge for tests. Register creates an instance and enters it in
 * HostRegistry under QimNativeAndroid.BridgeClassName, and Unregister removes that entry by name.
 * The bridge methods go through Record, which stores the call before it decides whether to throw,
 * so a failed call is still visible in Calls. Callbacks handed over by the caller are kept in
 * Proxies, where a test can pick them up.
 */
using System.Collections.Concurrent;
using Qim.Engine.Bridge;

namespace Qim.Tests.Bridge;

/// <summary>
/// A host bridge class for tests, registered in-process under the host's class name: answers from
/// settable values, records every call, and throws from any method named in <see cref="Failing"/>.
/// </summary>
public sealed class RecordingHostBridge
{
    public string? LaunchText { get; set; }

    /// <summary>
    /// Names are compared exactly, including case, for example "trackEvent".
    /// </summary>
    public HashSet<string> Failing { get; } = [];

    /// <summary>
    /// A concurrent queue lets calls be recorded from several threads. Arguments are boxed in
    /// parameter order, so a reader must cast to the exact type.
    /// </summary>
    public ConcurrentQueue<(string Method, object?[] Args)> Calls { get; } = new();

    public Func<string, bool> SpamVerdict { get; set; } = _ => false;

    public Func<string, string> Purifier { get; set; } = t => t.Replace("bad", "***");

    public List<HostProxy> Proxies { get; } = [];

    public static RecordingHostBridge Register()
    {
        var host = new RecordingHostBridge();
        HostRegistry.Register(QimNativeAndroid.BridgeClassName, host);
        return host;
    }

    public static void Unregister() => HostRegistry.Unregister(QimNativeAndroid.BridgeClassName);

    private void Record(string method, params object?[] args)
    {
        // Queued before the check below, so a test can see that a call was made even when it
        // throws.
        Calls.Enqueue((method, args));
        if (Failing.Contains(method)) throw new InvalidOperationException(method + " broke on the host");
    }

    /// <summary>
    /// The text is read anew per call, so a test can change it between two calls.
    /// </summary>
    public string? OnrisGetTargetSceneCfg() { Record(nameof(OnrisGetTargetSceneCfg)); return LaunchText; }

    public void OrnisBackAppScene(bool isDestroyOrnis) => Record(nameof(OrnisBackAppScene), isDestroyOrnis);

    public void reportCrashlyticsErrLog(string msg) => Record(nameof(reportCrashlyticsErrLog), msg);

    public void downloadPicture(string url, string fileName, string taskId, bool isShare) => Record(nameof(downloadPicture), url, fileName, taskId, isShare);

    public void trackEvent(string type, string json) => Record(nameof(trackEvent), type, json);

    public void setFpsSwitch(bool open) => Record(nameof(setFpsSwitch), open);

    public void fetchRemoteHistoryMessages(string targetId, long dateTime, int count, HostProxy callback)
    {
        // Stored before Record, so the callback is available even when this method is set to fail.
        Proxies.Add(callback);
        Record(nameof(fetchRemoteHistoryMessages), targetId, dateTime, count, callback);
    }

    public void registerImMessageListener(HostProxy listener)
    {
        Proxies.Add(listener);
        Record(nameof(registerImMessageListener), listener);
    }

    public void sendMessage(string targetId, string content) => Record(nameof(sendMessage), targetId, content);

    public void unregisterImMessageListener() => Record(nameof(unregisterImMessageListener));

    public void clearMessagesUnreadStatus(string targetId, long timestamp) => Record(nameof(clearMessagesUnreadStatus), targetId, timestamp);

    public void getUnreadCount(string targetId, HostProxy callback)
    {
        Proxies.Add(callback);
        Record(nameof(getUnreadCount), targetId, callback);
    }

    /// <summary>
    /// Record runs first, so a call set to fail throws without asking SpamVerdict.
    /// </summary>
    public bool matchSpamWord(string text) { Record(nameof(matchSpamWord), text); return SpamVerdict(text); }

    public string purifyWord(string text) { Record(nameof(purifyWord), text); return Purifier(text); }

    /// <summary>
    /// A snapshot of the method names in call order; calls made later do not appear in it.
    /// </summary>
    public string[] Methods => Calls.Select(c => c.Method).ToArray();
}
