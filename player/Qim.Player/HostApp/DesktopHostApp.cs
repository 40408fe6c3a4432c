using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Qim.Engine.Bridge;
using Qim.Engine.Logging;
using Qim.Engine.Net;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;

namespace Qim.Player.HostApp;

/// <summary>
/// Plays the host Android app on the desktop: the host's bridge class, registered in-process. It hands
/// over the launch configuration from a file, writes statistics events as JSON lines into the data
/// folder, ends the run on back-to-host, answers messaging calls from an in-memory inbox on background
/// threads, downloads pictures and reports them to the host-message receiver as engine messages.
/// </summary>
public sealed partial class DesktopHostApp
{
    public const string BridgeClassName = "com.ornis3d.player.CustomBridge";
    public const string EventsFileName = "host-events.jsonl";
    public const string CrashReportsFileName = "host-crash-reports.txt";
    public const string PicturesFolderName = "HostPictures";

    /// <summary>The boot scene's object that receives host messages, unless the player says otherwise.</summary>
    public const string DefaultReceiverObjectName = "AppMsgReceiver";

    private readonly string _launchText;
    private readonly object _fileGate = new();
    private HostProxy? _listener;

    /// <param name="launchText">The launch configuration, one JSON object.</param>
    /// <param name="dataFolder">Where the host writes its files.</param>
    /// <param name="receiverObjectName">The scene object that carries the host-message receiver.</param>
    public DesktopHostApp(string launchText, string dataFolder, string receiverObjectName = DefaultReceiverObjectName)
    {
        using (var document = JsonDocument.Parse(launchText))
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("a launch configuration is one JSON object");
        }
        _launchText = launchText;
        DataFolder = Directory.CreateDirectory(dataFolder).FullName;
        ReceiverObjectName = receiverObjectName;
        Inbox.Add(new HostMessage("system", "welcome to the desktop host", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), Incoming: true));
    }

    public string DataFolder { get; }

    public string ReceiverObjectName { get; }

    public string EventsFile => Path.Combine(DataFolder, EventsFileName);

    public HostInbox Inbox { get; } = new();

    public bool FpsSwitch { get; private set; }

    /// <summary>How long a picture download may take before it is reported as failed, so every download is answered.</summary>
    public TimeSpan PictureTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Raised on the main thread when the engine hands control back; the argument asks to destroy the engine view.</summary>
    public event Action<bool>? BackToHostRequested;

    /// <summary>True once the engine handed control back.</summary>
    public bool BackToHost { get; private set; }

    /// <summary>
    /// Reads the launch file, makes the app an Android build and registers the host class. Call before
    /// the boot scene loads, so the bridge picks the Android side and finds its host.
    /// </summary>
    public static DesktopHostApp Start(string launchFile, string dataFolder, string receiverObjectName = DefaultReceiverObjectName)
    {
        var host = new DesktopHostApp(File.ReadAllText(launchFile), dataFolder, receiverObjectName);
        AppEnvironment.Platform = RuntimePlatform.Android;
        HostRegistry.Register(BridgeClassName, host);
        Log.Info($"[DesktopHost] hosting with {Path.GetFullPath(launchFile)}, events in {host.EventsFile}");
        return host;
    }

    public string OnrisGetTargetSceneCfg() => _launchText;

    public void OrnisBackAppScene(bool isDestroyOrnis)
    {
        BackToHost = true;
        Log.Info($"[DesktopHost] back to host (destroy view: {isDestroyOrnis})");
        BackToHostRequested?.Invoke(isDestroyOrnis);
        World.CurrentOrNull?.Quit();
    }

    public void reportCrashlyticsErrLog(string msg) => Append(CrashReportsFileName, $"{DateTimeOffset.UtcNow:O} {msg}{Environment.NewLine}");

    public void trackEvent(string type, string json)
    {
        var line = new Dictionary<string, object?>
        {
            ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["type"] = type,
            ["data"] = ParseOrText(json),
        };
        Append(EventsFileName, JsonSerializer.Serialize(line) + "\n");
    }

    public void setFpsSwitch(bool open) => FpsSwitch = open;

    public void downloadPicture(string url, string fileName, string taskId, bool isShare)
    {
        var main = World.Current.MainThread;
        var target = PictureTarget(fileName);
        var timeout = PictureTimeout;
        _ = Task.Run(async () =>
        {
            var ok = false;
            try
            {
                if (target is null) throw new ArgumentException($"not a plain file name: '{fileName}'");
                using var limit = new CancellationTokenSource(timeout);
                var bytes = await NetHttp.Client.GetByteArrayAsync(url, limit.Token).ConfigureAwait(false);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                var temporary = target + ".part";
                await File.WriteAllBytesAsync(temporary, bytes).ConfigureAwait(false);
                File.Move(temporary, target, overwrite: true);
                ok = true;
            }
            catch (Exception e)
            {
                Log.Warning($"[DesktopHost] picture download {taskId} failed: {e.Message}");
            }
            main.Post(_ => Node.Find(ReceiverObjectName)?.SendMessage(ok ? "onAppDownloadSuccess" : "onAppDownloadFail", taskId), null);
        });
    }

    public void fetchRemoteHistoryMessages(string targetId, long dateTime, int count, HostProxy callback) => Reply(() =>
    {
        if (count < 0) { callback.Invoke("onFail", 400); return; }
        callback.Invoke("onSuccess", Inbox.History(targetId, dateTime, count).Select(m => m.ToJson()).ToList());
    });

    public void registerImMessageListener(HostProxy listener) => Volatile.Write(ref _listener, listener);

    public void unregisterImMessageListener() => Volatile.Write(ref _listener, null);

    /// <summary>Stores the message and has the partner answer it, as a real peer would, from another thread.</summary>
    public void sendMessage(string targetId, string content)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Inbox.Add(new HostMessage(targetId, content, now, Incoming: false));
        Reply(() =>
        {
            var answer = new HostMessage(targetId, "echo: " + content, now + 1, Incoming: true);
            Inbox.Add(answer);
            Volatile.Read(ref _listener)?.Invoke("onReceived", answer.ToJson());
        });
    }

    public void clearMessagesUnreadStatus(string targetId, long timestamp) => Inbox.MarkRead(targetId, timestamp);

    public void getUnreadCount(string targetId, HostProxy callback) => Reply(() => callback.Invoke("onSuccess", targetId, Inbox.Unread(targetId)));

    public bool matchSpamWord(string text) => SpamPattern().IsMatch(text ?? string.Empty);

    public string purifyWord(string text) => SpamPattern().Replace(text ?? string.Empty, m => new string('*', m.Length));

    // The desktop host's stand-in word list.
    [GeneratedRegex("spam|scam|cheat", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SpamPattern();

    // Replies leave the caller's thread, as the host's messaging service answers on its own threads.
    private static void Reply(Action reply) => _ = Task.Run(() =>
    {
        try { reply(); }
        catch (Exception e) { Log.Warning("[DesktopHost] reply failed: " + e.Message); }
    });

    private string? PictureTarget(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..") return null;
        return Path.Combine(DataFolder, PicturesFolderName, fileName);
    }

    private static object ParseOrText(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.Clone();
        }
        catch (JsonException) { return json; }
    }

    private void Append(string file, string text)
    {
        lock (_fileGate) File.AppendAllText(Path.Combine(DataFolder, file), text, new UTF8Encoding(false));
    }
}
