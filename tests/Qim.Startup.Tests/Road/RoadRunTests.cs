/*
 * Runs the start-up update in a RoadWorld against a local content server and checks what it leaves
 * behind. A test usually sets a server fault or restarts with launch data, calls Load, steps
 * frames until PastPatchDone or a dialog, then compares reported events, served requests, the
 * stored version and loaded text. Faults and launch data must be in place before Load. The tests
 * share no world: xUnit creates the class anew for each, and Restart swaps the world within one.
 */
using System.Text.Json;
using Qim.Engine.Assets;
using Qim.Startup.Tests.Support;
using Qim.Tools.Serving;

namespace Qim.Startup.Tests.Road;

/// <summary>
/// The road from the first frame to the game-code loading, headless, against the tools' server: the statistics
/// events in order with their keys, the version file, the dialogs and what the package holds afterwards.
/// </summary>
public sealed class RoadRunTests : IDisposable
{
    /// <summary>
    /// A version reply listing just the built-in version, so the road finds nothing to update.
    /// </summary>
    private const string OnlyBase = """{"code":0,"data":{"ver_list":["u37.0.17"]}}""";
    /// <summary>
    /// These follow an event's own keys in each key check. The comparisons are order-sensitive, so
    /// a reordered or added key fails them.
    /// </summary>
    private static readonly string[] CommonKeys = ["patch_any", "ver_ornis", "ver_ornis_target", "action", "is_lasted_version"];
    /// <summary>
    /// Not readonly, because Restart replaces it; Dispose then releases whichever world is current.
    /// </summary>
    private RoadWorld _road = new();

    public void Dispose() => _road.Dispose();

    /// <summary>
    /// Disposes the old world before creating the next, so two never exist at once. Anything needed
    /// from the old data folder must be copied out beforehand.
    /// </summary>
    private void Restart(string? launch = null)
    {
        _road.Dispose();
        _road = new RoadWorld(launch);
    }

    /// <summary>
    /// Leaves out the PatchDll events of the game-code loading, which may or may not have begun
    /// when a run stops, so the lists compare the package update alone.
    /// </summary>
    private List<string> RoadActions => _road.Host.Actions.Where(a => !a.StartsWith("PatchDll", StringComparison.Ordinal)).ToList();

    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    /// <summary>
    /// A missing key throws and fails the test, whereas a key holding JSON null returns null.
    /// </summary>
    private static string? Text(JsonElement e, string key) => e.GetProperty(key).GetString();

    /// <summary>
    /// Evaluated afresh at each use, so it shows the requests served up to that moment. Repeated
    /// requests for one file stay in, which the retry test counts.
    /// </summary>
    private IEnumerable<string> BundleRequests => _road.Served.Where(r => r.Path.EndsWith(".bundle", StringComparison.Ordinal)).Select(r => Path.GetFileName(r.Path));

    [Fact]
    public void Without_an_update_the_road_initialises_the_package_and_enters_the_game_on_the_built_in_content()
    {
        _road.Site.Server.Faults.Add(new FaultRule { PathContains = "/api/", Body = OnlyBase });
        _road.Load().RunUntil(() => _road.PastPatchDone);

        Assert.Equal(["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchDoneEvent"], RoadActions);
        var events = _road.Host.Events;
        Assert.Equal(["patch_state", .. CommonKeys], Keys(events[0]));
        // The first event goes out before a current version is known; the later ones carry the
        // built-in version.
        Assert.Equal(JsonValueKind.Null, events[0].GetProperty("ver_ornis").ValueKind);
        Assert.Equal(["patch_state", "native_interval", "state_interval", "IsUseAppSendVersion", .. CommonKeys], Keys(events[1]));
        Assert.Equal(0, events[1].GetProperty("native_interval").GetInt64());
        Assert.True(events[1].GetProperty("state_interval").GetSingle() > 0f, "the version request takes frames of real time");
        Assert.Equal(["patch_state", "state_interval", "defaultPackageVersion", .. CommonKeys], Keys(events[2]));
        Assert.Equal(ContentSite.Base, Text(events[2], "defaultPackageVersion"));
        Assert.True(events[2].GetProperty("state_interval").GetSingle() > 0f);
        Assert.Equal(["PatchUseTime", "patch_state", "msg", .. CommonKeys], Keys(events[3]));
        Assert.Equal("Not Need Update", Text(events[3], "msg"));
        Assert.All(events, e => Assert.False(e.GetProperty("patch_any").GetBoolean()));
        Assert.All(events.Skip(1), e => Assert.Equal(ContentSite.Base, Text(e, "ver_ornis")));

        // With no update there is no version file, and the greeting below is read without a single
        // bundle request.
        Assert.Null(_road.StoredVersion);
        Assert.Empty(BundleRequests);
        Assert.True(_road.Loader.IsPatchDone);
        Assert.Equal("hello from u37.0.17", AssetSystem.Manager.LoadText("publishresource/clr/greeting.txt")!.Text);
        Assert.False(_road.Box.IsShown);
    }

    [Fact]
    public void An_update_under_twenty_megabytes_downloads_only_the_changed_files_and_records_the_version_before_the_done_event()
    {
        // No fault is set, so the server's normal reply offers u37.0.18 over the built-in
        // u37.0.17.
        _road.Load().RunUntil(() => _road.PastPatchDone);

        Assert.Equal(["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchUpdateManifestEvent", "PatchDownloadFilesEvent", "PatchDoneEvent"], RoadActions);
        var manifest = _road.Host.Single("PatchUpdateManifestEvent");
        Assert.Equal(["patch_state", "state_interval", "msg", .. CommonKeys], Keys(manifest));
        Assert.Equal("_oldVersion:u37.0.17,_newVersion:u37.0.18", Text(manifest, "msg"));
        // The flag turns true between these two events, once the road has moved on to the new
        // manifest.
        Assert.False(_road.Host.Single("PatchInitializeEvent").GetProperty("patch_any").GetBoolean());
        Assert.True(manifest.GetProperty("patch_any").GetBoolean());
        Assert.Equal(["patch_state", "state_interval", .. CommonKeys], Keys(_road.Host.Single("PatchDownloadFilesEvent")));
        var done = _road.Host.Single("PatchDoneEvent");
        Assert.Equal("Download files succeed", Text(done, "msg"));
        // The done event already names the new version as current, which shows the version was
        // recorded before the event was sent.
        Assert.Equal((ContentSite.Update, ContentSite.Update, true), (Text(done, "ver_ornis"), Text(done, "ver_ornis_target"), done.GetProperty("is_lasted_version").GetBoolean()));

        Assert.Equal("""{"VerOrnis":"u37.0.18"}""", _road.StoredVersion);
        // Both sides are sorted because the order in which downloads reach the server is not part
        // of the check.
        Assert.Equal(_road.Site.ChangedFiles(ContentSite.Update).Order(), BundleRequests.Order());
        Assert.Equal("hello from u37.0.18", AssetSystem.Manager.LoadText("publishresource/clr/greeting.txt")!.Text);
        Assert.Equal((1f, "Patch Done !"), (_road.Bar, _road.Status));
        Assert.False(_road.Box.IsShown);
    }

    [Fact]
    public void From_twenty_megabytes_nothing_is_fetched_until_the_dialogs_button_is_pressed()
    {
        // The launch data carries the version list itself, as a JSON string inside the JSON, which
        // is why IsUseAppSendVersion is true at the end of the test.
        Restart(JsonSerializer.Serialize(new { uid = "u-7", ornis_version = """{"ver_list":["u37.0.19"]}""" }));
        _road.Load().RunUntil(() => _road.Box.IsShown);

        Assert.Equal("Found update patch files, Total count 1 Total size 20.0MB", _road.Box.Content);
        // Thirty frames with the dialog open give a premature download time to show itself.
        _road.Test.Step(30);
        Assert.Empty(BundleRequests);
        Assert.DoesNotContain("PatchDoneEvent", _road.Host.Actions);

        _road.PressOk();
        _road.RunUntil(() => _road.PastPatchDone);

        // No sorting is needed here, since the dialog counted one file.
        Assert.Equal(_road.Site.ChangedFiles(ContentSite.Large), BundleRequests);
        Assert.Equal("Download files succeed", Text(_road.Host.Single("PatchDoneEvent"), "msg"));
        Assert.Equal("""{"VerOrnis":"u37.0.19"}""", _road.StoredVersion);
        Assert.True(_road.Host.Single("PatchPrepareEvent").GetProperty("IsUseAppSendVersion").GetBoolean());
    }

    [Fact]
    public void Hosted_with_a_domain_map_every_request_goes_to_the_mapped_address_and_names_its_domain_as_host()
    {
        var mapped = _road.Site.HostName;
        // The setting is serialised on its own and then embedded as a string in the launch data.
        // Both domains map to the test server, so host names alone tell the two kinds of request
        // apart.
        var setting = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["app_addr"] = "http://game.example/",
            ["dns"] = new Dictionary<string, string> { ["game.example"] = mapped, ["cdn.example"] = mapped },
        });
        Restart(JsonSerializer.Serialize(new { uid = "u-7", token = "tok-3", region = "eu", onrisSetting = setting }));
        // The content host must be in place before Load, as the download addresses are built from
        // it.
        StartupBuild.ContentHostName = "cdn.example";
        VersionControl.Reset();
        _road.Load().RunUntil(() => _road.PastPatchDone);

        Assert.Equal("Download files succeed", Text(_road.Host.Single("PatchDoneEvent"), "msg"));
        var served = _road.Served.ToList();
        // Comparing with a one-item list also proves that at least one version request was made.
        Assert.Equal(["game.example"], served.Where(r => r.Path.StartsWith("/api/", StringComparison.Ordinal)).Select(r => r.Host).Distinct());
        var content = served.Where(r => !r.Path.StartsWith("/api/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(content);
        Assert.All(content, r => Assert.Equal("cdn.example", r.Host));
        Assert.All(content, r => Assert.StartsWith("/app/hotfix/release/android/u37.0.18/defaultpackage/", r.Path));
        // The launch data's region appears in the events under the key area.
        Assert.All(_road.Host.Events, e => Assert.Equal("eu", Text(e, "area")));
    }

    [Fact]
    public void A_file_that_fails_four_times_gives_one_dialog_and_one_failure_event_and_OK_fetches_it_again()
    {
        var file = Assert.Single(_road.Site.ChangedFiles(ContentSite.Update));
        // Four failures use up the first request and three retries, so the dialog appears. The
        // fault is then spent, and the request made after OK, the fifth, succeeds.
        _road.Site.Server.Faults.Add(new FaultRule { PathContains = file, Status = 500, Times = 4 });
        _road.Load().RunUntil(() => _road.Box.IsShown);

        Assert.Equal("Failed to download file:" + file, _road.Box.Content);
        // The four failed requests are reported as one event, not one each.
        var failed = _road.Host.Single("PatchDownloadFilesFailedEvent");
        Assert.Equal(["patch_state", "msg", .. CommonKeys], Keys(failed));
        Assert.StartsWith("FileName:" + file + ",error:", Text(failed, "msg"));
        Assert.Contains("500", Text(failed, "msg"));
        Assert.Equal(4, BundleRequests.Count(f => f == file));
        // Nothing is recorded while the download is incomplete, so the stored version never names
        // content the device lacks.
        Assert.Null(_road.StoredVersion);
        Assert.DoesNotContain("PatchDoneEvent", _road.Host.Actions);

        _road.PressOk();
        _road.RunUntil(() => _road.PastPatchDone);

        Assert.False(_road.Box.IsShown);
        Assert.Equal(5, BundleRequests.Count(f => f == file));
        Assert.Equal(["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchUpdateManifestEvent", "PatchDownloadFilesFailedEvent", "PatchDownloadFilesEvent", "PatchDoneEvent"], RoadActions);
        Assert.Equal("""{"VerOrnis":"u37.0.18"}""", _road.StoredVersion);
    }

    [Fact]
    public void A_manifest_that_fails_twice_enters_the_game_on_the_old_content_and_leaves_the_version_file()
    {
        // Without a Times limit the fault outlasts the retry, unlike the bundle fault in the test
        // above.
        _road.Site.Server.Faults.Add(new FaultRule { PathContains = ".manifest", Status = 404 });
        _road.Load().RunUntil(() => _road.PastPatchDone);

        Assert.Equal(["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchUpdateManifestFailedEvent", "PatchDoneEvent"], RoadActions);
        var failed = _road.Host.Single("PatchUpdateManifestFailedEvent");
        Assert.Equal(["patch_state", "msg", "state_interval", .. CommonKeys], Keys(failed));
        Assert.Contains("404", Text(failed, "msg"));
        Assert.Equal("Update Maifest Fail,Enter Game Directly", Text(_road.Host.Single("PatchDoneEvent"), "msg"));
        // The counter holds retries, not attempts: 1 means a first failure and one more try.
        Assert.Equal(1, AssetHotUpdate.CurrentRetryManifest);
        Assert.Null(_road.StoredVersion);
        // Current and target stay apart, because the new version was found but never taken into
        // use.
        Assert.Equal((ContentSite.Base, ContentSite.Update), (VersionControl.CurrentVersion, VersionControl.TargetVersion));
        Assert.Equal("hello from u37.0.17", AssetSystem.Manager.LoadText("publishresource/clr/greeting.txt")!.Text);
    }

    [Fact]
    public void With_the_version_server_down_the_road_goes_on_with_the_current_version()
    {
        _road.Site.Server.Faults.Add(new FaultRule { PathContains = "/api/", Status = 502 });
        _road.Load().RunUntil(() => _road.PastPatchDone);

        // The failed version request is reported, yet the prepare event still follows and the road
        // ends as if no update existed, without a dialog.
        Assert.Equal(["PatchBeginEvent", "PatchPrepareFailedEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchDoneEvent"], RoadActions);
        Assert.Equal("Not Need Update", Text(_road.Host.Single("PatchDoneEvent"), "msg"));
        Assert.False(_road.Box.IsShown);
    }

    [Fact]
    public void An_initialisation_that_fails_twice_shows_the_retry_dialog_and_OK_starts_the_update_again()
    {
        // Damages the built-in manifest before Load, so initialisation fails on local content and
        // the server plays no part in it.
        var manifest = Path.Combine(_road.Test.DataFolder, "qim", "res", "marsk", "DefaultPackage", PackageFileName.Manifest("DefaultPackage", ContentSite.Base));
        File.WriteAllText(manifest, "{ not a manifest");
        _road.Site.Server.Faults.Add(new FaultRule { PathContains = "/api/", Body = OnlyBase });
        _road.Load().RunUntil(() => _road.Box.IsShown);

        Assert.Equal("Failed to Initialize,Retry", _road.Box.Content);
        Assert.Equal(1, AssetHotUpdate.CurrentRetryInit);
        var failed = _road.Host.Single("PatchInitializeFailedEvent");
        Assert.Equal(["patch_state", "msg", .. CommonKeys], Keys(failed));
        Assert.Contains("DefaultPackage", Text(failed, "msg"));
        Assert.Equal((0.5f, "Init Package"), (_road.Bar, _road.Status));

        // The good copy must be back before OK is pressed, or the new attempt would meet the same
        // broken manifest.
        _road.Site.InstallBuiltin(_road.Test.DataFolder);
        _road.PressOk();
        _road.RunUntil(() => _road.PastPatchDone);

        // Begin and prepare each appear once, so the retry reports neither of them again. The two
        // failed attempts give a single failure event.
        Assert.Equal(["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeFailedEvent", "PatchInitializeEvent", "PatchDoneEvent"], RoadActions);
        Assert.False(_road.Box.IsShown);
    }

    [Fact]
    public void When_the_device_already_has_every_file_the_done_event_reports_the_old_version_and_the_file_records_the_new_one()
    {
        // This first run does a normal update to fill the asset cache that the second run starts
        // with.
        _road.Load().RunUntil(() => _road.PastPatchDone);
        var cache = Directory.CreateTempSubdirectory("qim-road-cache-").FullName;
        try
        {
            // The cache goes by way of a temporary folder because Restart disposes the world that
            // owns it. It has to be copied back before Load, or the second run would download the
            // files again.
            CopyTree(Path.Combine(_road.Test.DataFolder, "AssetCache"), cache);
            Restart();
            CopyTree(cache, Path.Combine(_road.Test.DataFolder, "AssetCache"));
            _road.Load().RunUntil(() => _road.PastPatchDone);
        }
        finally
        {
            // Removes the temporary copy even when the second run fails.
            Directory.Delete(cache, recursive: true);
        }

        Assert.Equal(["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchUpdateManifestEvent", "PatchDoneEvent"], RoadActions);
        var done = _road.Host.Single("PatchDoneEvent");
        // With nothing to download, the done event is sent with the old version still current, so
        // is_lasted_version is false although the file names u37.0.18. After a real download the
        // same event reports the new version.
        Assert.Equal(("downloader.TotalDownloadCount == 0", ContentSite.Base, false),
            (Text(done, "msg"), Text(done, "ver_ornis"), done.GetProperty("is_lasted_version").GetBoolean()));
        Assert.Equal("""{"VerOrnis":"u37.0.18"}""", _road.StoredVersion);
        // Counts requests to the second world's server alone, as Restart replaced the first.
        Assert.Empty(BundleRequests);
        Assert.False(_road.Box.IsShown);
    }

    [Fact]
    public void The_package_update_hands_the_metadata_loader_its_turn_and_the_game_code_loading_follows_both()
    {
        _road.Site.Server.Faults.Add(new FaultRule { PathContains = "/api/", Body = OnlyBase });
        _road.Load().RunUntil(() => _road.PastPatchDone);

        // Both flags are needed before the game code is loaded: one for the metadata, one for the
        // package update.
        Assert.True(_road.Loader.IsLoadAot);
        Assert.True(_road.Loader.IsPatchDone);
        var actions = _road.Host.Actions;
        Assert.True(actions.IndexOf("PatchDllBeginEvent") > actions.IndexOf("PatchDoneEvent"));
        Assert.Single(actions, "PatchDllBeginEvent");

        // A second end of the package update reports itself again and loads nothing more.
        _road.Begin.PatchDone("again");
        // A few frames let the loader react, so a repeated load would show up in the counts below.
        _road.Test.Step(3);
        Assert.Equal(2, _road.Host.Actions.Count(a => a == "PatchDoneEvent"));
        Assert.Single(_road.Host.Actions, "PatchDllBeginEvent");
    }

    /// <summary>
    /// Copies the contents of one folder into another, keeping relative paths and overwriting files
    /// that are already there.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
