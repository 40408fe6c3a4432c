/*
 * Pins the answers QimNative gives when the fixture is set up with android: false and no host is
 * used. The fixture still has a recording host, which lets a test prove that no call reached it.
 * Statistics are judged by their log line, since nothing is sent.
 */
using Qim.Engine.Logging;

namespace Qim.Tests.Bridge;

public sealed class QimNativeNullSideTests : IDisposable
{
    private readonly BridgeFixture _f = new(android: false);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Without_a_host_every_answer_is_the_null_one_and_nothing_reaches_the_host()
    {
        Assert.False(QimNative.IsApp());
        var cfg = QimNative.GetAppCfg(false);
        // These two defaults are 1, so a record of plain zeros would fail.
        Assert.Equal(1, cfg.auto_update_switch);
        Assert.Equal(1, cfg.enableEditOutline);
        Assert.Empty(QimNative.GetParsedDns());
        // The recording host would have replaced "bad", so the unchanged text shows that it was
        // not asked.
        Assert.Equal("keep bad words", QimNative.PurifyWord("keep bad words"));
        Assert.False(QimNative.BackToApp(true));
        Assert.False(QimNative.DownloadPicture("u", "f", "t", false));
        Assert.False(QimNative.MatchSpamWord("x"));
        var called = false;
        QimNative.GetUnreadCount("t", (_, _) => called = true, _ => called = true);
        QimNative.FetchRemoteHistoryMessages("t", 0, 1, _ => called = true, _ => called = true);
        // Two steps give a callback queued for a later frame the chance to run and fail the test.
        _f.World.Step(2);
        Assert.False(called);
        Assert.Empty(_f.Host.Calls);
    }

    [Fact]
    public void Statistics_are_logged_but_not_sent_and_carry_no_host_keys()
    {
        var args = new Dictionary<string, object?> { ["patch_state"] = 3 };
        QimNative.UploadStatistics("client_patch_event", args);
        Assert.Contains("track event client_patch_event {\"patch_state\":3}", _f.World.Messages(LogType.Info));
        // The caller's dictionary keeps its one entry; area, creator_id and build_id are added
        // when a host is present.
        Assert.Single(args);
    }

    [Fact]
    public void An_absent_dictionary_is_sent_as_an_empty_object()
    {
        QimNative.UploadStatistics("t", null);
        Assert.Contains("track event t {}", _f.World.Messages(LogType.Info));
    }

    [Fact]
    public void No_launch_text_gives_the_default_record_with_its_information_line()
    {
        QimNative.GetAppCfg(true);
        Assert.Contains("[QimNative] appCfg == null, new NativeLaunchConfig", _f.World.Messages(LogType.Info));
        // With no launch stamp the time is 0, not the milliseconds since 1970.
        Assert.Equal(0f, QimNative.GetLaunchTime());
    }
}
