/*
 * Starts the player as a separate process against local servers and judges each run by its exit
 * code, statistics events, dialogs, stored version file and, in some tests, a screenshot. A test
 * first sets what the version server offers through the shared site, then adds faults, starts the
 * player and checks the result. That order matters, because Offer clears every fault rule, both
 * those of earlier tests and any added before it. Runs that need no input go through Run, which
 * returns once the player has ended; runs that need a click use RoadRun.StartShown and wait for
 * the dialog themselves. The site and its request log are shared by the class, while a run gets a
 * fresh data folder unless the test passes one.
 */
using System.Text.Json;
using Qim.Engine.Loading;
using Qim.Testing.Servers;
using Qim.Tools.Serving;

namespace Qim.Player.Tests.Road;

/// <summary>
/// The player process on its start-up road, from the boot scene into the demo game, against the tools' server and
/// nginx on one content tree: the statistics events in order with their keys, the version file, the dialogs shown
/// and the version the game's main object starts on.
/// </summary>
public sealed class StartupRoadTests(RoadSite site) : IClassFixture<RoadSite>
{
    /// <summary>
    /// Expected on every event that AssertEvents checks, on top of the event's own keys. A key
    /// added to all events belongs here, since the comparison is exact and a surplus key fails as
    /// surely as a missing one.
    /// </summary>
    private static readonly string[] Common = ["patch_any", "ver_ornis", "ver_ornis_target", "action", "is_lasted_version"];

    // The keys each event carries besides the common ones.
    private static readonly Dictionary<string, string[]> OwnKeys = new()
    {
        ["PatchBeginEvent"] = ["patch_state"],
        ["PatchPrepareEvent"] = ["patch_state", "native_interval", "state_interval", "IsUseAppSendVersion"],
        ["PatchPrepareFailedEvent"] = ["patch_state", "msg"],
        ["PatchInitializeEvent"] = ["patch_state", "state_interval", "defaultPackageVersion"],
        ["PatchUpdateManifestEvent"] = ["patch_state", "state_interval", "msg"],
        ["PatchUpdateManifestFailedEvent"] = ["patch_state", "msg", "state_interval"],
        ["PatchDownloadFilesEvent"] = ["patch_state", "state_interval"],
        ["PatchDownloadFilesFailedEvent"] = ["patch_state", "msg"],
        ["PatchDoneEvent"] = ["PatchUseTime", "patch_state", "msg"],
        ["PatchDllBeginEvent"] = [],
        ["PatchDllDoneEvent"] = ["state_interval"],
        ["PatchDllFailedEvent"] = ["patch_state", "msg"],
    };

    /// <summary>
    /// Must stay above NoUpdate and Updated: static fields are initialised in textual order, and
    /// spreading Entry while it is still null would throw in the type initialiser and fail the
    /// whole class.
    /// </summary>
    private static readonly string[] Entry = ["PatchDllBeginEvent", "PatchDllDoneEvent"];
    /// <summary>
    /// Tests index into this order: events[3] is PatchDoneEvent, whose msg says why nothing was
    /// updated.
    /// </summary>
    private static readonly string[] NoUpdate = ["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchDoneEvent", .. Entry];
    /// <summary>
    /// Tests index into this order too: 1 is PatchPrepareEvent, 3 PatchUpdateManifestEvent, 5
    /// PatchDoneEvent, and ^1 the PatchDllDoneEvent that comes from Entry.
    /// </summary>
    private static readonly string[] Updated = ["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchUpdateManifestEvent", "PatchDownloadFilesEvent", "PatchDoneEvent", .. Entry];

    /// <summary>
    /// Nulls fall back to the built player and the site's own server. The lambda is called again
    /// for each attempt, up to three when the display dropped the window, so with data left null
    /// each attempt gets a new folder, while a folder passed in is reused by the retries.
    /// </summary>
    private RoadRun Run(IEnumerable<string>? more = null, string? versionServer = null, string? contentHost = null, string? dll = null, int frames = 900, string? data = null) =>
        RoadRun.Complete(() => RoadRun.Start(dll ?? PlayerProcess.Locate(), site.Work, versionServer ?? site.VersionServerAddress, contentHost ?? site.HostName, more, frames, data));

    /// <summary>
    /// Compares the whole action sequence first, so a missing, extra or reordered event fails
    /// before any keys are looked at. hostKeys are keys that each event of a hosted run carries in
    /// addition.
    /// </summary>
    private static void AssertEvents(IReadOnlyList<JsonElement> events, string[] actions, params string[] hostKeys)
    {
        Assert.Equal(actions, events.Select(e => e.GetProperty("action").GetString()));
        foreach (var e in events)
        {
            var action = e.GetProperty("action").GetString()!;
            // Both sides are sorted ordinally, so the order of keys in the JSON does not matter,
            // but the sets must match exactly. PatchDllBeginEvent, with no keys of its own, must
            // carry just the five common ones. An action missing from OwnKeys throws here.
            var expected = OwnKeys[action].Concat(Common).Concat(hostKeys).Order(StringComparer.Ordinal);
            Assert.True(expected.SequenceEqual(e.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal)), $"{action} keys: {e}");
        }
    }

    /// <summary>
    /// Throws when the key is absent or holds neither a string nor null, so a renamed key fails the
    /// test rather than comparing as empty.
    /// </summary>
    private static string Text(JsonElement e, string key) => e.GetProperty(key).GetString()!;

    /// <summary>
    /// Exit code 0 alone does not show that the game was reached, since a run that only used up its
    /// frames also ends with 0; the version logged by the game's main object settles it.
    /// </summary>
    private static void AssertInGame(RoadRun run, string version)
    {
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.True(run.GameVersion == version, $"QimMainGame should run on {version}:\n{run.Output}");
    }

    [Fact]
    public void Without_an_update_the_game_starts_on_the_built_in_content_and_nothing_is_fetched()
    {
        WindowTests.RequireDisplay();
        site.Offer(RoadSite.Base);
        // The request log also holds what earlier tests of the class fetched, so the check below
        // looks only at entries after this count.
        var served = site.Server.Requests.Count;

        using var run = Run();

        AssertInGame(run, RoadSite.Base);
        AssertEvents(run.Events, NoUpdate);
        Assert.Equal("Not Need Update", Text(run.Events[3], "msg"));
        Assert.All(run.Events, e => Assert.False(e.GetProperty("patch_any").GetBoolean()));
        Assert.Empty(run.Dialogs);
        // No version file is written unless an update is taken, so null here means the run left
        // the built-in version in charge.
        Assert.Null(run.StoredVersion);
        Assert.DoesNotContain(site.Server.Requests.Skip(served), r => r.Path.EndsWith(".bundle", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both rows expect the same outcome from the same tree. The nginx row sends the version
    /// request and the content through nginx; the other leaves both addresses null, and Run falls
    /// back to the tools' server.
    /// </summary>
    [NeedsToolTheory("nginx")]
    [InlineData("tools serve")]
    [InlineData("nginx")]
    public void An_update_under_20_MB_is_fetched_at_once_and_the_game_starts_on_it(string server)
    {
        WindowTests.RequireDisplay();
        site.Offer(RoadSite.Update, RoadSite.Base);
        var nginx = server == "nginx" ? site.Nginx : null;
        // The server's name goes into the file name so that the rows do not share a screenshot:
        // "tools serve" gives main-tools-serve.png.
        var shot = Path.Combine(site.Work, $"main-{server.Replace(' ', '-')}.png");

        using var run = Run(["--screenshot", shot],
            versionServer: nginx is null ? null : nginx.BaseAddress + ContentServer.VersionRequestPath + "?cmd=LoadAppHotfix",
            contentHost: nginx is null ? null : "127.0.0.1:" + nginx.Port);

        AssertInGame(run, RoadSite.Update);
        AssertEvents(run.Events, Updated);
        Assert.Equal($"_oldVersion:{RoadSite.Base},_newVersion:{RoadSite.Update}", Text(run.Events[3], "msg"));
        Assert.Equal("Download files succeed", Text(run.Events[5], "msg"));
        Assert.Equal(RoadSite.Update, Text(run.Events[^1], "ver_ornis"));
        Assert.Empty(run.Dialogs);
        Assert.Equal(RoadSite.Update, run.StoredVersion);
        // Checks the log for each bundle that the update has and the base lacks, so an update that
        // skipped one would fail even if the game started.
        foreach (var bundle in site.NewBundles(RoadSite.Update))
            Assert.Contains($"OnStartDownloadFile fileName:{bundle},", run.Output);
        // The main scene as drawn: the game's stage spans the lower middle of the window, where the boot screen has
        // only its background.
        var image = Screenshot.AssertDrawn(shot);
        foreach (var x in new[] { 300, 640, 980 })
        {
            // One row of pixels at the left, middle and right, each channel within 8 of the stage
            // colour, so a stage drawn over only part of the width fails.
            var (r, g, b, _) = image[x, 500];
            Assert.True(Math.Abs(r - 0x2C) <= 8 && Math.Abs(g - 0x37) <= 8 && Math.Abs(b - 0x49) <= 8, $"no stage at ({x}, 500): ({r}, {g}, {b})");
        }
    }

    [Fact]
    public void An_update_of_20_MB_or_more_waits_for_the_dialog_s_button_then_is_fetched()
    {
        WindowTests.RequireDisplay();
        site.Offer(RoadSite.Large, RoadSite.Update, RoadSite.Base);

        // Run would block until the process ended, with nobody to press the button. StartShown
        // returns while the player is still running, normally at its first frame, and from there
        // the test drives it.
        using var run = RoadRun.StartShown(() => RoadRun.Start(PlayerProcess.Locate(), site.Work, site.VersionServerAddress, site.HostName));
        run.WaitForLine(RoadRun.DialogPrefix);
        // Nothing is fetched while the dialog stands.
        Thread.Sleep(500);
        Assert.DoesNotContain("OnStartDownloadFile", run.Output);
        RoadRun.ClickOk();
        // Has to come before the checks: ExitCode can be read only after the process has ended,
        // and the remaining output is read by then.
        run.WaitForExit();

        AssertInGame(run, RoadSite.Large);
        AssertEvents(run.Events, Updated);
        var files = site.NewBundles(RoadSite.Large);
        // The float divisor keeps the fraction that a whole-number division would drop: 21,495,808
        // bytes over 1,048,576 is 20.5, shown as "20.5MB". The sizes come from the built files
        // because the other new bundles add to the 20 MB one.
        var megabytes = files.Sum(f => new FileInfo(Path.Combine(site.VersionFolder(RoadSite.Large), f)).Length) / (float)(1 << 20);
        Assert.Equal([$"Found update patch files, Total count {files.Count} Total size {megabytes.ToString("f1", System.Globalization.CultureInfo.InvariantCulture)}MB"], run.Dialogs);
        Assert.Equal(RoadSite.Large, run.StoredVersion);
    }

    [Fact]
    public void A_file_that_fails_four_times_shows_its_dialog_and_OK_fetches_it_again()
    {
        WindowTests.RequireDisplay();
        site.Offer(RoadSite.Update, RoadSite.Base);
        var file = site.NewBundles(RoadSite.Update)[0];
        // Added after Offer, which would have cleared it. The rule covers four answers, so the
        // fifth request for this file is served normally.
        site.Server.Faults.Add(new FaultRule { PathContains = file, Status = 500, Times = 4 });
        var served = site.Server.Requests.Count;

        using var run = RoadRun.StartShown(() => RoadRun.Start(PlayerProcess.Locate(), site.Work, site.VersionServerAddress, site.HostName));
        run.WaitForLine(RoadRun.DialogPrefix);
        RoadRun.ClickOk();
        run.WaitForExit();

        AssertInGame(run, RoadSite.Update);
        // The failed event comes before PatchDownloadFilesEvent, which is reported only once the
        // retry has succeeded; the rest matches Updated.
        AssertEvents(run.Events, ["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchUpdateManifestEvent", "PatchDownloadFilesFailedEvent", "PatchDownloadFilesEvent", "PatchDoneEvent", .. Entry]);
        Assert.Equal(["Failed to download file:" + file], run.Dialogs);
        // The first try and three more fail before the dialog; OK fetches it once more.
        Assert.Equal(5, site.Server.Requests.Skip(served).Count(r => r.Path.EndsWith("/" + file, StringComparison.Ordinal)));
        Assert.Equal(RoadSite.Update, run.StoredVersion);
    }

    [Fact]
    public void A_manifest_that_cannot_be_fetched_enters_the_game_on_the_old_content()
    {
        WindowTests.RequireDisplay();
        site.Offer(RoadSite.Update, RoadSite.Base);
        // Only the update's manifest fails; the version server still offers the update, so the
        // player picks it and then has to fall back.
        site.Server.Faults.Add(new FaultRule { PathContains = $"/DefaultPackage_{RoadSite.Update}.manifest", Status = 500 });

        using var run = Run();

        AssertInGame(run, RoadSite.Base);
        AssertEvents(run.Events, ["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchUpdateManifestFailedEvent", "PatchDoneEvent", .. Entry]);
        Assert.Empty(run.Dialogs);
        // The update was chosen but never completed, so its version must not be stored.
        Assert.Null(run.StoredVersion);
    }

    [Fact]
    public void With_the_version_server_down_the_game_starts_on_the_current_version()
    {
        WindowTests.RequireDisplay();
        // Only the version request goes to this unused port; the content host is still the site's
        // server. Offer is not needed, as the site is not asked for versions.
        var down = $"http://127.0.0.1:{FreePort.Next()}{ContentServer.VersionRequestPath}?cmd=LoadAppHotfix";

        using var run = Run(versionServer: down);

        AssertInGame(run, RoadSite.Base);
        // The failure is reported first and the road then goes on to PatchPrepareEvent, ending as
        // it does without an update.
        AssertEvents(run.Events, ["PatchBeginEvent", "PatchPrepareFailedEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchDoneEvent", .. Entry]);
        Assert.Contains("refused", Text(run.Events[1], "msg"), StringComparison.OrdinalIgnoreCase);
        Assert.Empty(run.Dialogs);
        Assert.Null(run.StoredVersion);
    }

    /// <summary>
    /// Writes a launch file for --host from the player's sample, replacing only the fields a test
    /// cares about. ornisVersion is itself JSON text stored as a string, or empty when the host
    /// sends no version list.
    /// </summary>
    private string Launch(string uid, string ornisVersion)
    {
        var sample = Path.Combine(site.Repo, "player", "Qim.Player", "HostApp", "launch.sample.json");
        var launch = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(sample))!.AsObject();
        launch["uid"] = uid;
        launch["ornis_version"] = ornisVersion;
        // The host's own version server is down: a host-sent list must not need it.
        launch["onrisSetting"] = $$"""{"dns":{},"app_addr":"http://127.0.0.1:{{FreePort.Next()}}/"}""";
        var path = Path.Combine(site.Work, $"launch-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, launch.ToJsonString());
        return path;
    }

    /// <summary>
    /// Reads the events as the host recorded them, one JSON object a line, keeping the data of the
    /// client_patch_event entries in file order. The file lies in the run's data folder, so it must
    /// be read after the run has ended.
    /// </summary>
    private static IReadOnlyList<JsonElement> HostEvents(RoadRun run)
    {
        var path = Path.Combine(run.Data, "host-events.jsonl");
        Assert.True(File.Exists(path), "the host wrote no events:\n" + run.Output);
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("type").GetString() == "client_patch_event").Select(e => e.GetProperty("data")).ToList();
    }

    [Fact]
    public void A_version_list_sent_by_the_host_is_used_without_asking_the_version_server()
    {
        WindowTests.RequireDisplay();
        // The version server offers only the base, so starting on u37.0.18 can come only from the
        // list in the launch file.
        site.Offer(RoadSite.Base);
        var launch = Launch("10001", """{"ver_list":["u37.0.18","u37.0.17"]}""");

        using var run = Run(["--host", launch]);

        AssertInGame(run, RoadSite.Update);
        var events = HostEvents(run);
        AssertEvents(events, Updated, "area", "creator_id", "build_id");
        Assert.True(events[1].GetProperty("IsUseAppSendVersion").GetBoolean());
        Assert.Empty(run.Dialogs);
        Assert.Equal(RoadSite.Update, run.StoredVersion);
        // Hosted, the road reads the release channel.
        Assert.Contains("/app/hotfix/release/android/u37.0.18/defaultpackage", run.Output);
    }

    [Fact]
    public void A_hosted_run_with_an_empty_uid_goes_back_to_the_host_and_quits()
    {
        WindowTests.RequireDisplay();
        var launch = Launch("", "");

        using var run = Run(["--host", launch]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Null(run.GameVersion);
        // A single event shows that the road stopped before its prepare step, so no content was
        // chosen or loaded.
        Assert.Equal(["PatchBeginEvent"], HostEvents(run).Select(e => e.GetProperty("action").GetString()));
        Assert.Empty(run.Dialogs);
        Assert.Null(run.StoredVersion);
    }

    [Fact]
    public void A_damaged_persistent_game_code_copy_is_passed_over_for_the_package_copy()
    {
        WindowTests.RequireDisplay();
        site.Offer(RoadSite.Base);
        var dll = site.CopyPlayer("player-signed");
        var (privateKey, publicKey) = GameCodeSignature.CreateKeyPair();
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(dll)!, "Content", BuildSettings.GameCodePublicKeyFile), publicKey);
        // Made before the run, unlike in the other tests, because the HotDll copies must be in
        // place when the player starts.
        var data = RoadRun.NewDataFolder(site.Work);
        var hotDll = Directory.CreateDirectory(Path.Combine(data, "HotDll")).FullName;
        var code = Path.Combine(site.Repo, "content", "obj", "gamecode", "Debug", "publishresource", "clr", "android", "hotdll");
        // The intact second file is the control: it must be read from HotDll, which shows that the
        // key pair, names and version are right and that the first is refused for its damage
        // alone.
        foreach (var (name, damaged) in new[] { ("QimModule.dll", true), ("Assembly-Tarvo.dll", false) })
        {
            var bytes = File.ReadAllBytes(Path.Combine(code, name.ToLowerInvariant() + ".ornis3d"));
            var signature = GameCodeSignature.Sign(privateKey, name, RoadSite.Base, bytes);
            // Flipped after signing, so the signature still belongs to the intact bytes. XOR with
            // 0xFF changes the byte whatever its value.
            if (damaged) bytes[bytes.Length / 2] ^= 0xFF;
            File.WriteAllBytes(Path.Combine(hotDll, name + ".bytes"), bytes);
            File.WriteAllBytes(Path.Combine(hotDll, name + ".bytes.sig"), signature);
        }

        using var run = Run(dll: dll, data: data);

        AssertInGame(run, RoadSite.Base);
        AssertEvents(run.Events, NoUpdate);
        Assert.Contains($"hotdll copy of QimModule.dll failed its signature check for version {RoadSite.Base}; using the package copy", run.Output);
        Assert.Contains("LoadForAssembly:QimModule.dll", run.Output);
        Assert.Contains("read hotdll from hotdll:Assembly-Tarvo.dll", run.Output);
        Assert.Empty(run.Dialogs);
        Assert.Null(run.StoredVersion);
    }

    [Fact]
    public void When_the_third_metadata_image_fails_the_road_reports_it_and_the_game_does_not_start()
    {
        WindowTests.RequireDisplay();
        site.Offer(RoadSite.Base);
        var dll = site.CopyPlayer("player-bad-image");
        var third = LoadDll.AOTMetaAssemblyNames[2];
        // Overwrites the image in the copied player, so the shared build that other tests start
        // stays whole. The two images before it are left valid, which puts the failure part-way
        // through the list.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(dll)!, "Content", "Packed", "AOTDll", "Android", third + ".bytes"), "not an assembly"u8.ToArray());

        // The game's scene is never reached, so --quit-after-scene cannot end the run and the
        // frame limit does: 240 frames take about 4 s, against 15 s for the default 900.
        using var run = Run(dll: dll, frames: 240);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Null(run.GameVersion);
        // The content steps finish normally and the failure replaces both Entry events, so the
        // code load is never reported as begun.
        AssertEvents(run.Events, ["PatchBeginEvent", "PatchPrepareEvent", "PatchInitializeEvent", "PatchDoneEvent", "PatchDllFailedEvent"]);
        Assert.StartsWith(third + " LoadImageErrorCode :", Text(run.Events[^1], "msg"));
        Assert.DoesNotContain("LoadForAssembly:", run.Output);
        Assert.Empty(run.Dialogs);
        Assert.Null(run.StoredVersion);
    }

    [Fact]
    public void The_loading_screen_shows_a_download_in_progress()
    {
        WindowTests.RequireDisplay();
        site.Offer(RoadSite.Update, RoadSite.Base);
        // The update's changed settings (under 400 bytes) come slowly, so the loading screen is still on the download at
        // the last frame.
        var file = site.NewBundles(RoadSite.Update).First(b => b.StartsWith("config_", StringComparison.Ordinal));
        // At 60 bytes a second a 360-byte file takes 6 s, longer than the 4 s or so that 240
        // frames last. Raising the frame count or the rate could let the download finish before
        // the screenshot.
        site.Server.Faults.Add(new FaultRule { PathContains = file, BytesPerSecond = 60 });
        var shot = Path.Combine(site.Work, "loading.png");

        using var run = Run(["--screenshot", shot], frames: 240);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Null(run.GameVersion);
        Assert.Contains($"OnStartDownloadFile fileName:{file},", run.Output);
        var image = Screenshot.AssertDrawn(shot);
        // The loading bar (x 360..920, y 668..680 at 1280x720) part-way: filled at its left end, its track at its right.
        var (r, g, b, _) = image[365, 674];
        // Asks for a clearly blue pixel rather than an exact colour; the track's blue of 0x3C (60)
        // is far below 200, so an empty bar fails.
        Assert.True(b > 200 && b > r + 100, $"the bar's left end is ({r}, {g}, {b}), not its fill");
        (r, g, b, _) = image[915, 674];
        // The sample lies 5 pixels inside the right end, so a full bar fails here; with the check
        // above, this pins the progress between empty and complete.
        Assert.True(Math.Abs(r - 0x26) <= 6 && Math.Abs(g - 0x2D) <= 6 && Math.Abs(b - 0x3C) <= 6, $"the bar's right end is ({r}, {g}, {b}), not its track");
    }
}
