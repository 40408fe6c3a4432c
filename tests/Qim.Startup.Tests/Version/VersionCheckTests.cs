/*
 * Runs VersionControl.ReadWebVersion as a routine of the world and checks the chosen target
 * version, the address used and the events sent to the host. Cases that involve a request go
 * through Check, which steps frames until the callback arrives; cases with a host-sent list start
 * the routine themselves, because it finishes without waiting. Hosted must come before other
 * set-up, since it replaces the world and with it the settings. A test that changes the server
 * address afterwards calls VersionControl.Reset before the check.
 */
using System.Text;
using System.Text.Json;
using Qim.Engine.Storage;
using Qim.Startup.Tests.Support;
using Qim.Testing.Servers;
using Qim.Tools.Serving;

namespace Qim.Startup.Tests.Version;

/// <summary>The version routine against the tools' version server and a recording peer on 127.0.0.1.</summary>
public sealed class VersionCheckTests : IDisposable
{
    private const string Token = "tok-91c2";
    private RoadWorld _road = new(packImages: false, installBuiltin: false);
    /// <summary>
    /// Number of callbacks from the routine; xUnit makes a new instance per case, so it starts at
    /// zero.
    /// </summary>
    private int _callbacks;

    public void Dispose() => _road.Dispose();

    /// <summary>
    /// Replaces the desktop world with one launched by a host. The old world goes first: if the new
    /// one were made earlier, it would save the old world's addresses as the previous ones, and the
    /// old Dispose would then undo the new settings.
    /// </summary>
    private void Hosted(string launch)
    {
        _road.Dispose();
        _road = new RoadWorld(launch, packImages: false, installBuiltin: false);
    }

    /// <summary>Reads the local version and runs the version routine to its callback.</summary>
    private void Check(int maxFrames = 600)
    {
        VersionControl.ReadLocalVersion();
        _road.World.Routines.Start(VersionControl.ReadWebVersion(() => _callbacks++));
        _road.RunUntil(() => _callbacks > 0, maxFrames);
        // Two more frames give a wrongly repeated callback the chance to arrive before the count
        // is compared with one.
        _road.Test.Step(2);
        Assert.Equal(1, _callbacks);
    }

    [Fact]
    public void Outside_a_host_app_the_built_in_server_is_asked_for_the_base_version_and_its_first_entry_is_the_target()
    {
        // The stored version differs from the base on purpose of the check: the log line below
        // shows u37.0.17 being sent although u37.0.18 is current.
        File.WriteAllText(_road.VersionFile, """{"VerOrnis":"u37.0.18"}""");
        Check();

        Assert.Equal(("u37.0.18", ContentSite.Update), (VersionControl.CurrentVersion, VersionControl.TargetVersion));
        Assert.Equal("app/hotfix/debug/android", VersionControl.ActivePath);
        Assert.Equal(_road.Site.VersionServerAddress, VersionControl.AppUrl);
        Assert.False(VersionControl.IsUseAppSendVersion);
        Assert.Empty(_road.Host.Events);
        Assert.Contains(_road.Test.Messages(Engine.Logging.LogType.Info), m => m == "[VersionControl] ReadWebVersion,original_ver:u37.0.17");
    }

    [Fact]
    public void The_request_is_a_json_post_of_the_base_version_with_only_the_content_type_and_app_version_headers()
    {
        using var peer = new PeerScope();
        peer.Peer.Map("/api/game/request", Replies.Status(200, """{"code":0,"data":{"ver_list":["u37.0.20"]}}"""));
        StartupBuild.VersionServerAddress = peer.Peer.Url("/api/game/request?cmd=LoadAppHotfix");
        // The world's constructor did its reset with the content site's address, so the state is
        // reset again now that the address has changed.
        VersionControl.Reset();

        Check();

        var request = Assert.Single(peer.Peer.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("""{"original_ver":"u37.0.17"}""", Encoding.UTF8.GetString(request.Body));
        Assert.Equal("application/json; charset=utf-8", request.Headers["Content-Type"]);
        Assert.Equal("2.1.2", request.Headers["app_ver"]);
        // Outside a host there is no user, so neither user header may appear; the hosted test
        // further down expects both.
        Assert.False(request.Headers.ContainsKey("uid") || request.Headers.ContainsKey("token"));
        Assert.Equal("u37.0.20", VersionControl.TargetVersion);
    }

    /// <summary>
    /// Times = 2 makes the fault cover the first request and its one repeat, so both attempts fail.
    /// The second row answers 200 without a body. The last row is valid JSON without a version list
    /// and is reported with the same parse error as the HTML page.
    /// </summary>
    public static TheoryData<FaultRule, string> Failures => new()
    {
        { new FaultRule { PathContains = "/api/", Status = 500, Times = 2 }, "HTTP/1.1 500 Internal Server Error" },
        { new FaultRule { PathContains = "/api/", Status = 200, Times = 2 }, "text == null or empty" },
        { new FaultRule { PathContains = "/api/", Body = "<html>busy</html>", Times = 2 }, "Json parse error,json:<html>busy</html>" },
        { new FaultRule { PathContains = "/api/", Body = """{"code":7}""", Times = 2 }, """Json parse error,json:{"code":7}""" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Two_failed_requests_send_one_prepare_failure_and_the_road_goes_on_with_the_current_version(FaultRule fault, string error)
    {
        _road.Site.Server.Faults.Add(fault);

        Check();

        var failed = _road.Host.Single("PatchPrepareFailedEvent");
        // Compares the names in sequence, so the order of the properties in the event is fixed as
        // well as their presence.
        Assert.Equal(["patch_state", "msg", "patch_any", "ver_ornis", "ver_ornis_target", "action", "is_lasted_version"],
            failed.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("PatchProcessFailedEvent", error), (failed.GetProperty("patch_state").GetString(), failed.GetProperty("msg").GetString()));
        Assert.Equal(ContentSite.Base, VersionControl.TargetVersion);
        // Counts repeats, not requests: two requests went out and the value is 1.
        Assert.Equal(1, VersionControl.CurrentRetry);
    }

    [Fact]
    public void A_first_failure_is_repeated_once_and_a_good_repeat_sends_no_failure()
    {
        // The fault is used up by the first request, so the repeat reaches the real version server
        // and gets u37.0.18 as its first entry.
        _road.Site.Server.Faults.Add(new FaultRule { PathContains = "/api/", Status = 503, Times = 1 });

        Check();

        Assert.Empty(_road.Host.Events);
        Assert.Equal(ContentSite.Update, VersionControl.TargetVersion);
        Assert.Contains(_road.Test.Messages(Engine.Logging.LogType.Info), m => m.StartsWith("ReadWebVersion WebError:HTTP/1.1 503", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_is_down_or_silent_counts_as_failed_and_the_callback_still_comes()
    {
        // The port comes from FreePort and no server is started on it, so the connection itself
        // fails and no HTTP status exists to report.
        StartupBuild.VersionServerAddress = $"http://127.0.0.1:{FreePort.Next()}/api/game/request?cmd=LoadAppHotfix";
        VersionControl.Reset();

        Check();

        Assert.Equal(ContentSite.Base, VersionControl.TargetVersion);
        Assert.NotEqual("", _road.Host.Single("PatchPrepareFailedEvent").GetProperty("msg").GetString());
    }

    /// <summary>
    /// With switch 1 the first list entry becomes the target and a stored choice is ignored, but
    /// u38.0.1 is not taken and the target stays u37.0.17. With switch 0 the stored choice is the
    /// target if the list contains it, even the older u36.9.9; u37.0.21 is missing from its list,
    /// so the base version remains. An empty or unreadable list also gives the base version.
    /// </summary>
    public static TheoryData<int, string?, string, string> Choices => new()
    {
        // auto switch, stored manual choice, host-sent list, expected target
        { 1, null, """{"hotfix_ver":"x","ver_list":["u37.0.20","u37.0.19"]}""", "u37.0.20" },
        { 1, "u37.0.19", """{"ver_list":["u38.0.1"]}""", "u37.0.17" },
        { 1, null, """{"ver_list":[]}""", "u37.0.17" },
        { 1, null, "{}", "u37.0.17" },
        { 1, null, "not json", "u37.0.17" },
        { 0, "u37.0.19", """{"ver_list":["u37.0.20","u37.0.19"]}""", "u37.0.19" },
        { 0, "u36.9.9", """{"ver_list":["u36.9.9"]}""", "u36.9.9" },
        { 0, "u37.0.21", """{"ver_list":["u37.0.20"]}""", "u37.0.17" },
        { 0, null, """{"ver_list":["u37.0.20"]}""", "u37.0.17" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void With_a_host_sent_list_no_request_goes_out_and_the_target_follows_the_switch(int auto, string? stored, string list, string target)
    {
        // The list is itself JSON text inside a string field, so the "not json" case spoils the
        // list while the launch configuration around it stays readable.
        Hosted(JsonSerializer.Serialize(new { uid = "u-7", token = Token, auto_update_switch = auto, ornis_version = list }));
        // Stored after Hosted, so that the choice belongs to the world in which the routine runs.
        if (stored is not null) StoredSettings.Default.SetString(VersionControl.DebugVersionKey, stored);

        VersionControl.ReadLocalVersion();
        _road.World.Routines.Start(VersionControl.ReadWebVersion(() => _callbacks++));

        // The routine ends within the step that started it.
        Assert.Equal(1, _callbacks);
        Assert.Equal(target, VersionControl.TargetVersion);
        Assert.True(VersionControl.IsUseAppSendVersion);
        // Even the empty and unreadable lists count as host-sent, so the server sees no request in
        // any of the cases.
        Assert.Empty(_road.Served);
        // The automatic switch forgets a manual choice at every launch; the manual one keeps it.
        Assert.Equal(auto == 1 ? "" : stored ?? "", StoredSettings.Default.GetString(VersionControl.DebugVersionKey));
    }

    [Fact]
    public void Versions_that_differ_only_in_letter_case_are_different()
    {
        // The list's single entry, U37.0.20, is not taken and the target remains the local
        // version.
        Hosted(JsonSerializer.Serialize(new { uid = "u-7", ornis_version = """{"ver_list":["U37.0.20"]}""" }));
        VersionControl.ReadLocalVersion();
        _road.World.Routines.Start(VersionControl.ReadWebVersion(() => _callbacks++));
        Assert.Equal("u37.0.17", VersionControl.TargetVersion);
    }

    [Fact]
    public void Hosted_the_address_domain_is_mapped_in_host_order_and_sent_as_the_host_header_with_the_users_headers()
    {
        using var peer = new PeerScope();
        peer.Peer.Map("/api/game/request", Replies.Status(200, """{"code":0,"data":{"ver_list":["u37.0.18"]}}"""));
        // The peer's real address stands in for game.example, so the request can reach it only if
        // the mapping is applied.
        var mapped = "127.0.0.1:" + peer.Peer.Port;
        // Both keys occur in the address; the first in the host's order wins, and every occurrence is replaced.
        var setting = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["app_addr"] = "http://game.example/",
            ["dns"] = new Dictionary<string, string> { [""] = "nowhere", ["game.example"] = mapped, ["example"] = "10.9.9.9", [VersionControl.Domain] = "10.1.2.3" },
        });
        // The launch text carries no version list, which is what makes the routine send a request.
        Hosted(JsonSerializer.Serialize(new { uid = "u-7", token = Token, app_ver = "2.4.0", onrisSetting = setting }));

        Check();

        Assert.Equal($"http://{mapped}/api/game/request?cmd=LoadAppHotfix", VersionControl.AppUrl);
        Assert.Equal("game.example", VersionControl.AppAddrDomain);
        Assert.Equal("10.1.2.3", VersionControl.CDNDomainAddress);
        Assert.Equal("app/hotfix/release/android", VersionControl.ActivePath);
        var request = Assert.Single(peer.Peer.Requests);
        Assert.Equal(("game.example", "2.4.0", "u-7", Token),
            (request.Headers["Host"], request.Headers["app_ver"], request.Headers["uid"], request.Headers["token"]));
        Assert.Equal("u37.0.18", VersionControl.TargetVersion);
    }

    /// <summary>
    /// Level 2 gives the release path, while 1 and the unlisted 7 give debug; the hosted test above
    /// shows release for level 3.
    /// </summary>
    [Theory]
    [InlineData(1, "app/hotfix/debug/android")]
    [InlineData(2, "app/hotfix/release/android")]
    [InlineData(7, "app/hotfix/debug/android")]
    public void Hosted_the_content_path_follows_the_build_level(int level, string path)
    {
        Hosted(JsonSerializer.Serialize(new { uid = "u-7", ornis_version = """{"ver_list":[]}""" }));
        // Set after Hosted, because the constructor of the new world puts the level back to 3. The
        // empty list keeps the routine from sending a request, so the path can be read at once.
        PatchSettings.STATIC_BUILD_LEVEL = level;
        VersionControl.ReadLocalVersion();
        _road.World.Routines.Start(VersionControl.ReadWebVersion(() => _callbacks++));
        Assert.Equal(path, VersionControl.ActivePath);
    }

    [Fact]
    public void Hosted_without_a_host_address_the_request_fails_as_an_attempt_and_the_callback_comes()
    {
        Hosted(JsonSerializer.Serialize(new { uid = "u-7" }));

        Check();

        // With no host address to put in front, the URL is a bare relative path. Sending it is
        // refused with a message, which is handled like any failed attempt: the event is sent and
        // the callback still comes.
        Assert.Equal("api/game/request?cmd=LoadAppHotfix", VersionControl.AppUrl);
        Assert.Contains("not an http or https address", _road.Host.Single("PatchPrepareFailedEvent").GetProperty("msg").GetString());
    }

    [Fact]
    public void Hosted_without_a_user_control_goes_back_to_the_host_and_the_engine_quits()
    {
        Hosted(JsonSerializer.Serialize(new { uid = "", token = Token }));

        // Check also requires exactly one callback, so the routine reports back even though it is
        // handing control to the host.
        Check();

        Assert.Equal(1, _road.Host.BackToAppCalls);
        Assert.True(_road.World.QuitRequested);
        // The launch text did carry a token, but without a user it is not taken over.
        Assert.Null(VersionControl.AppToken);
    }

    /// <summary>A recording HTTP peer started and stopped around one test.</summary>
    private sealed class PeerScope : IDisposable
    {
        /// <summary>
        /// Started by an initializer that blocks until the server listens, so its port and address
        /// can be used as soon as the scope exists.
        /// </summary>
        public HttpPeer Peer { get; } = HttpPeer.StartAsync().GetAwaiter().GetResult();

        /// <summary>
        /// Blocks until the peer has stopped, because a using declaration on an IDisposable cannot
        /// await it.
        /// </summary>
        public void Dispose() => Peer.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
