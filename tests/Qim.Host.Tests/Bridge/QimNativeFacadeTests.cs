/*
 * Checks how QimNative reads the launch text and what it passes to a host, with the fixture's
 * recording host on the other side. Tests that depend on the launch text set it before the first
 * QimNative call, because the record built from it is kept until GetAppCfg is called with true.
 * Outcomes are read from return values, from the host's Calls queue and from the logged lines.
 * xUnit makes a new instance per test case, so the fixture is built before the case and disposed
 * after it.
 */
using System.Text.Json;

namespace Qim.Tests.Bridge;

public sealed class QimNativeFacadeTests : IDisposable
{
    private readonly BridgeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_launch_text_with_only_uid_leaves_every_other_field_at_its_default()
    {
        _f.Host.LaunchText = """{"uid":"u1"}""";
        var cfg = QimNative.GetAppCfg(false);
        Assert.Equal("u1", cfg.uid);
        var defaults = new NativeLaunchConfig();
        // Reflection over the public fields makes a newly added field part of this check without
        // an edit here.
        foreach (var field in typeof(NativeLaunchConfig).GetFields())
        {
            if (field.Name == "uid") continue;
            Assert.Equal(field.GetValue(defaults), field.GetValue(cfg));
        }
        // The loop compares two records of the same type, so it would not notice a changed
        // default. These lines pin the values themselves.
        Assert.Equal("", cfg.addr);
        Assert.Equal("", cfg.ornis_version);
        Assert.Null(cfg.token);
        Assert.False(cfg.is_preload);
        Assert.True(QimNative.IsApp());
    }

    [Fact]
    public void Every_member_of_the_launch_text_is_read_and_unknown_members_are_ignored()
    {
        _f.Host.LaunchText = """
            {"uid":"7","token":"t","editMode":2,"sceneType":4,"is_preload":true,"currentTimeMillis":1700000000123,
             "auto_update_switch":0,"region":"eu","build_id":12,"unknown":[1,2]}
            """;
        var cfg = QimNative.GetAppCfg(false);
        // The number 2 in the text arrives as the enum member ChangeCover.
        Assert.Equal(NativeAppEditType.ChangeCover, cfg.editMode);
        Assert.Equal(4, cfg.sceneType);
        Assert.True(cfg.is_preload);
        // This value does not fit in 32 bits, so narrowing the field to int would break here.
        Assert.Equal(1700000000123, cfg.currentTimeMillis);
        // The default is 1, so a 0 proves that the member was read and not left alone.
        Assert.Equal(0, cfg.auto_update_switch);
        Assert.Equal("eu", cfg.region);
        Assert.Equal(12, cfg.build_id);
    }

    [Fact]
    public void The_record_is_cached_until_a_refresh_and_a_refresh_on_empty_text_caches_the_default()
    {
        _f.Host.LaunchText = """{"uid":"first"}""";
        Assert.Equal("first", QimNative.GetAppCfg(false).uid);
        _f.Host.LaunchText = """{"uid":"second"}""";
        // Without a refresh the new text is not looked at, and the first record is returned again.
        Assert.Equal("first", QimNative.GetAppCfg(false).uid);
        Assert.Equal("second", QimNative.GetAppCfg(true).uid);
        _f.Host.LaunchText = "";
        Assert.Null(QimNative.GetAppCfg(true).uid);
        _f.Host.LaunchText = """{"uid":"third"}""";
        // The default made from the empty text counts as a cached record too, so "third" stays
        // unread until a call with true.
        Assert.Null(QimNative.GetAppCfg(false).uid);
    }

    /// <summary>
    /// The cases are broken syntax, a text where a number belongs, blanks, a JSON null and an array
    /// at the root. Blanks and null take the error path here, unlike an empty text.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"sceneType":"many"}""")]
    [InlineData("   ")]
    [InlineData(" null ")]
    [InlineData("[]")]
    public void Unreadable_launch_text_is_logged_and_gives_the_default_record(string text)
    {
        _f.Host.LaunchText = text;
        var cfg = QimNative.GetAppCfg(false);
        Assert.NotNull(cfg);
        // A record left at zeros would show 0 here, so the 1 shows that the defaults were applied.
        Assert.Equal(1, cfg.auto_update_switch);
        // That information line belongs to absent launch text and must not appear for text that is
        // present but unreadable.
        Assert.DoesNotContain(_f.Infos, i => i.Contains("appCfg == null", StringComparison.Ordinal));
        Assert.Contains(_f.Errors, e => e.StartsWith("[QimNative] GetAppCfg : ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The value of onrisSetting is a string that itself holds JSON, so it is parsed a second time;
    /// giving a plain object there is an error. An empty dns object succeeds without a log line,
    /// and of two equal keys the later value wins, as in a=2.
    /// </summary>
    public static TheoryData<string, string[], bool> DnsCases => new()
    {
        { """{"onrisSetting":"{\"dns\":{\"a.example\":\"10.0.0.1\",\"b.example\":\"10.0.0.2\"},\"app_addr\":\"https://a.example/\"}"}""", ["a.example=10.0.0.1", "b.example=10.0.0.2"], false },
        { """{"onrisSetting":"{\"dns\":{}}"}""", [], false },
        { """{"onrisSetting":"{\"dns\":{\"a\":\"1\",\"a\":\"2\"}}"}""", ["a=2"], false },
        { """{"onrisSetting":{"dns":{"a":"1"}}}""", [], true },
        { """{"uid":"1"}""", [], true },
        { """{"onrisSetting":"{\"app_addr\":\"x\"}"}""", [], true },
        { """{"onrisSetting":"not json"}""", [], true },
    };

    [Theory]
    [MemberData(nameof(DnsCases))]
    public void The_domain_map_keeps_the_host_order_and_is_empty_on_any_failure(string launch, string[] expected, bool logsError)
    {
        _f.Host.LaunchText = launch;
        var map = QimNative.GetParsedDns();
        // Joining key and value into an ordered array makes the comparison sensitive to order,
        // which comparing dictionaries would not promise.
        Assert.Equal(expected, map.Select(e => e.Key + "=" + e.Value).ToArray());
        Assert.Equal(logsError, _f.Errors.Any(e => e.StartsWith("[QimNative] GetParsedDns : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Launch_time_counts_milliseconds_since_the_host_stamp()
    {
        var stamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 1500;
        _f.Host.LaunchText = $$"""{"currentTimeMillis":{{stamp}}}""";
        // The stamp lies 1500 ms back, so the result cannot be smaller unless the clock moves
        // back; the upper bound leaves 4.5 seconds for a slow machine.
        Assert.InRange(QimNative.GetLaunchTime(), 1500f, 6000f);
    }

    [Fact]
    public void Inside_a_host_the_region_creator_and_build_are_added_in_order_and_kept_by_the_caller()
    {
        _f.Host.LaunchText = """{"uid":"1","region":"eu","creator_id":"c9","build_id":42}""";
        QimNative.UploadStatistics("client_patch_event", null);
        var (method, args) = _f.Host.Calls.Last();
        Assert.Equal("trackEvent", method);
        Assert.Equal("client_patch_event", args[0]);
        Assert.Equal("""{"area":"eu","creator_id":"c9","build_id":42}""", args[1]);

        // The existing build_id is overwritten and keeps its first place, while area and
        // creator_id are appended behind k.
        var mine = new Dictionary<string, object?> { ["build_id"] = "old", ["k"] = 1.5f };
        QimNative.UploadStatistics("x", mine);
        Assert.Equal("""{"build_id":42,"k":1.5,"area":"eu","creator_id":"c9"}""", _f.Host.Calls.Last().Args[1]);
        // The keys are added to the caller's own dictionary, not to a copy, so the caller sees
        // them afterwards.
        Assert.Equal(["build_id", "k", "area", "creator_id"], mine.Keys.ToArray());
    }

    [Fact]
    public void An_absent_region_is_sent_as_null()
    {
        _f.Host.LaunchText = """{"uid":"1"}""";
        QimNative.UploadStatistics("x", null);
        // GetProperty throws on a missing member, so this also proves that the keys are written
        // with null and not left out.
        using var json = JsonDocument.Parse((string)_f.Host.Calls.Last().Args[1]!);
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("area").ValueKind);
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("creator_id").ValueKind);
    }

    /// <summary>
    /// An existing build_id is replaced, but a clash on either of these two keys stops the event
    /// before it is logged or sent.
    /// </summary>
    [Theory]
    [InlineData("area")]
    [InlineData("creator_id")]
    public void A_dictionary_that_already_holds_a_host_key_drops_the_event_silently(string key)
    {
        _f.Host.LaunchText = """{"uid":"1"}""";
        // Remembering the count limits the log check to lines written by the call under test.
        var before = _f.World.Logs.Count;
        QimNative.UploadStatistics("x", new Dictionary<string, object?> { [key] = "mine" });
        Assert.DoesNotContain(_f.Host.Calls, c => c.Method == "trackEvent");
        Assert.DoesNotContain(_f.World.Logs.Skip(before), l => l.Message.StartsWith("track event", StringComparison.Ordinal));
    }

    [Fact]
    public void The_forwarders_hand_arguments_and_results_through_unchanged()
    {
        _f.Host.SpamVerdict = t => t.Contains("spam");
        Assert.True(QimNative.MatchSpamWord("some spam"));
        Assert.False(QimNative.MatchSpamWord("fine"));
        Assert.Equal("a *** word", QimNative.PurifyWord("a bad word"));
        // The host methods behind this call and the next return nothing, so true reports that the
        // call went through and is not an answer from the host.
        Assert.True(QimNative.SetFpsSwitch(true));
        Assert.True(QimNative.ReportCrashlyticsErrLog("boom"));
        QimNative.SendMessage("peer", "hello");
        QimNative.ClearMessagesUnreadStatus("peer", 99L);
        Assert.Contains(_f.Host.Calls, c => c.Method == "sendMessage" && (string)c.Args[0]! == "peer" && (string)c.Args[1]! == "hello");
        // Unboxing needs the exact type, so the cast fails if the timestamp is passed on as an
        // int.
        Assert.Contains(_f.Host.Calls, c => c.Method == "clearMessagesUnreadStatus" && (long)c.Args[1]! == 99L);
    }
}
