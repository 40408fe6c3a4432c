/*
 * Runs QimNative against a real DesktopHostApp in the same process, from the launch file to the
 * game's callbacks. InitializeAsync writes the launch file, starts the host and resets QimNative,
 * and DisposeAsync undoes the static state so that the next test starts clean. Some calls take
 * effect before they return and are checked at once. Messages and downloads finish on other
 * threads, so those tests step the world until the result arrives. Download notices travel from
 * the host through ReceiveAppMsg to the MainGame component.
 */
using System.Text.Json;
using AOTRoot;
using Qim.Engine.Bridge;
using Qim.Engine.Scenes;
using Qim.Engine.Storage;
using Qim.Player.HostApp;
using Qim.Testing.Servers;

namespace Qim.Tests.HostApp;

/// <summary>The shell's bridge, on the Android side, against the desktop host app in the same process.</summary>
public sealed class DesktopHostAppTests : WorldWithPeer
{
    private DesktopHostApp _host = null!;

    /// <summary>
    /// ReceiveAppMsg reaches these handlers by name on the object called QimMainGame, so neither
    /// name can change alone.
    /// </summary>
    public sealed class MainGame : Component
    {
        public List<string> Notices { get; } = [];

        public void OnAppDownloadSuccess(string taskId) => Notices.Add("ok " + taskId);

        public void OnAppDownloadFail(string taskId) => Notices.Add("fail " + taskId);
    }

    public override async Task InitializeAsync()
    {
        // The base comes first because the launch file is written to World.DataFolder.
        await base.InitializeAsync();
        var launch = Path.Combine(World.DataFolder, "launch.json");
        File.WriteAllText(launch, """
            {"uid":"u-1","token":"tok","region":"eu","creator_id":"c-2","build_id":7,"target_scene":"park",
             "onrisSetting":"{\"dns\":{\"cdn.example\":\"127.0.0.1\"},\"app_addr\":\"https://api.example/\"}"}
            """);
        ImUnreadCallback.ResetForTests();
        _host = DesktopHostApp.Start(launch, Path.Combine(World.DataFolder, "host"));
        QimNative.ResetForTests(null);
    }

    public override async Task DisposeAsync()
    {
        // The registry and the two resets below are static, so they are cleared before the world
        // goes away and do not leak into the next test.
        HostRegistry.Unregister(DesktopHostApp.BridgeClassName);
        QimNative.ResetForTests(null);
        ImUnreadCallback.ResetForTests();
        await base.DisposeAsync();
    }

    [Fact]
    public void The_launch_configuration_comes_from_the_file_on_the_android_side()
    {
        // The platform reads as Android although the test runs on a desktop, which puts QimNative
        // on its host side.
        Assert.Equal(RuntimePlatform.Android, AppEnvironment.Platform);
        Assert.True(QimNative.IsApp());
        var cfg = QimNative.GetAppCfg(false);
        Assert.Equal(("u-1", "tok", "park"), (cfg.uid, cfg.token, cfg.target_scene));
        Assert.Equal("127.0.0.1", QimNative.GetParsedDns()["cdn.example"]);
    }

    [Fact]
    public void Statistics_events_are_written_as_json_lines_with_the_host_keys()
    {
        QimNative.UploadStatistics("client_patch_event", new Dictionary<string, object?> { ["patch_state"] = 1, ["note"] = "a\"b" });
        QimNative.UploadStatistics("game_event", null);
        // Read without stepping the world, so an event has to be in the file by the time
        // UploadStatistics returns.
        var lines = File.ReadAllLines(_host.EventsFile);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("client_patch_event", first.RootElement.GetProperty("type").GetString());
        var data = first.RootElement.GetProperty("data");
        // The caller's keys come first, then the three host keys in their fixed order.
        Assert.Equal(["patch_state", "note", "area", "creator_id", "build_id"], data.EnumerateObject().Select(p => p.Name));
        Assert.Equal("a\"b", data.GetProperty("note").GetString());
        Assert.Equal(7, data.GetProperty("build_id").GetInt32());
    }

    [Fact]
    public void Back_to_host_ends_the_worlds_run()
    {
        // Starts as null, so the check below fails both when the event is not raised and when it
        // carries false.
        var asked = (bool?)null;
        _host.BackToHostRequested += destroy => asked = destroy;
        Assert.True(QimNative.BackToApp(true));
        Assert.True(asked);
        Assert.True(World.World.QuitRequested);
    }

    [Fact]
    public void Messaging_answers_come_from_background_threads_and_reach_the_game_on_the_main_thread()
    {
        var main = World.World.MainThread.MainThreadId;
        var received = new List<string>();
        QimNative.RegisterImMessageListener(m => { Assert.Equal(main, Environment.CurrentManagedThreadId); received.Add(m); });
        QimNative.SendMessage("friend", "hi");
        // The echo is made on a background thread and handed over while the world steps, so
        // waiting without stepping would not deliver it.
        World.StepUntil(() => received.Count == 1, sleepMs: 2);
        using (var echo = JsonDocument.Parse(received[0]))
            Assert.Equal("echo: hi", echo.RootElement.GetProperty("content").GetString());

        List<string>? history = null;
        QimNative.FetchRemoteHistoryMessages("friend", 0, 10, m => history = m, null);
        World.StepUntil(() => history is not null, sleepMs: 2);
        // One message was sent and one echo came back, which makes two entries.
        Assert.Equal(2, history!.Count);

        // Starting at -1 lets a count of 0 end the wait as well.
        var unread = -1;
        QimNative.GetUnreadCount("friend", (_, n) => unread = n, null);
        World.StepUntil(() => unread >= 0, sleepMs: 2);
        Assert.Equal(1, unread);

        var failed = 0;
        // A negative count is refused by the host and comes back as code 400 through the failure
        // callback.
        QimNative.FetchRemoteHistoryMessages("friend", 0, -1, null, code => failed = code);
        World.StepUntil(() => failed != 0, sleepMs: 2);
        Assert.Equal(400, failed);

        QimNative.UnregisterImMessageListener();
        QimNative.SendMessage("friend", "again");
        // Silence cannot be waited for, so the pause gives the host time to answer and the steps
        // give an answer the chance to arrive. The list must still hold the first echo alone.
        Thread.Sleep(100);
        World.Step(3);
        Assert.Single(received);
    }

    [Fact]
    public void Picture_downloads_are_reported_to_the_receiver_and_forwarded_to_the_game()
    {
        Peer.Map("/pic.png", Replies.Bytes([1, 2, 3]));
        // The host addresses its notices to an object of this name; without it they would not
        // reach the game.
        World.Spawn(DesktopHostApp.DefaultReceiverObjectName).AddComponent<ReceiveAppMsg>();
        var game = World.Spawn("QimMainGame").AddComponent<MainGame>();
        Assert.True(QimNative.DownloadPicture(Peer.Url("/pic.png"), "pic.png", "t-1", false));
        // True means that the request was handed over, not that the picture arrived: this one
        // fails later with its task id.
        Assert.True(QimNative.DownloadPicture(Peer.Url("/missing.png"), "missing.png", "t-2", false));
        // The name points out of the pictures folder, so the download must fail although the
        // picture exists.
        Assert.True(QimNative.DownloadPicture(Peer.Url("/pic.png"), "../escape.png", "t-3", false));
        World.StepUntil(() => game.Notices.Count == 3, sleepMs: 2);
        // Downloads may finish in any order, so the notices are sorted before comparing.
        Assert.Equal(["fail t-2", "fail t-3", "ok t-1"], game.Notices.Order());
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(_host.DataFolder, DesktopHostApp.PicturesFolderName, "pic.png")));
        // This is where "../escape.png" would land if the name were followed.
        Assert.False(File.Exists(Path.Combine(_host.DataFolder, "escape.png")));
    }

    [Fact]
    public void A_picture_server_that_never_answers_is_reported_as_a_failed_download()
    {
        Peer.Map("/hang.png", Replies.Slow(TimeSpan.FromSeconds(20)));
        World.Spawn(DesktopHostApp.DefaultReceiverObjectName).AddComponent<ReceiveAppMsg>();
        var game = World.Spawn("QimMainGame").AddComponent<MainGame>();
        // Set before the download starts. The server holds its reply for 20 seconds, so the 300 ms
        // limit has to end the request.
        _host.PictureTimeout = TimeSpan.FromMilliseconds(300);
        Assert.True(QimNative.DownloadPicture(Peer.Url("/hang.png"), "hang.png", "t-9", false));
        // 3000 frames with 2 ms of sleep allow at least 6 seconds, well beyond the limit yet
        // bounded if no notice comes.
        World.StepUntil(() => game.Notices.Count == 1, maxFrames: 3000, sleepMs: 2);
        Assert.Equal(["fail t-9"], game.Notices);
    }

    [Fact]
    public void Spam_words_fps_switch_and_crash_reports_are_handled_by_the_host()
    {
        Assert.True(QimNative.MatchSpamWord("buy SPAM now"));
        Assert.False(QimNative.MatchSpamWord("hello"));
        // Matching ignores the case used here, and the four letters become four asterisks.
        Assert.Equal("buy **** now", QimNative.PurifyWord("buy SPAM now"));
        Assert.True(QimNative.SetFpsSwitch(true));
        Assert.True(_host.FpsSwitch);
        Assert.True(QimNative.ReportCrashlyticsErrLog("NullReference in Park.Update"));
        Assert.Contains("NullReference in Park.Update", File.ReadAllText(Path.Combine(_host.DataFolder, DesktopHostApp.CrashReportsFileName)));
    }

    [Fact]
    public void A_launch_file_that_is_not_one_json_object_is_refused_at_start()
    {
        // The constructor takes the JSON text itself, while Start takes a path. An array is valid
        // JSON but not an object. ThrowsAny is used because the parser may throw a type derived
        // from JsonException.
        Assert.ThrowsAny<JsonException>(() => new DesktopHostApp("[1,2]", World.DataFolder));
        Assert.ThrowsAny<JsonException>(() => new DesktopHostApp("{broken", World.DataFolder));
    }
}
