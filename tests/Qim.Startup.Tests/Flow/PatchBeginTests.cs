/*
 * Drives the startup flow in a loaded road scene and checks what the user sees: bar value, status
 * text, bottom bar and size dialog. Some tests step frames to let the flow advance by itself,
 * while others call its update methods directly and read the result through RoadWorld. Each test
 * gets a fresh world, because the fixture is created and disposed per test.
 */
using Qim.Startup.Tests.Support;

namespace Qim.Startup.Tests.Flow;

/// <summary>What the flow driver shows: the loading screen's states, the size confirmation and the progress line.</summary>
public sealed class PatchBeginTests : IDisposable
{
    private readonly RoadWorld _road = new RoadWorld(packImages: false).Load();

    public void Dispose() => _road.Dispose();

    [Fact]
    public void Created_it_keeps_the_loading_root_across_loads_empties_both_texts_and_hides_the_bottom_bar()
    {
        Assert.Equal("Bottom", _road.Begin.BottomBar!.Name);
        Assert.False(_road.Begin.BottomBar.ActiveSelf);
        Assert.Equal("", _road.Loading.txt_pro!.Text);
        Assert.Equal("", _road.Status);

        // Replaces the road's scene with another one. Loading must survive this, while Road must
        // go with the old scene.
        _road.World.Scenes.LoadFromText("""{ "objects": [ { "name": "Main" } ] }""", "Main");
        _road.Test.Step();

        Assert.NotNull(Qim.Engine.Scenes.Node.Find("Loading"));
        Assert.Null(Qim.Engine.Scenes.Node.Find("Road"));
    }

    [Fact]
    public void The_first_frame_sets_host_play_mode_shows_the_bar_and_starts_the_version_check()
    {
        // The fault has to be in place before the step that sends the version request. With the
        // request left hanging, the flow stays at its first state, so the bar, the status and the
        // single event can be checked without a race.
        _road.Site.Server.Faults.Add(new Qim.Tools.Serving.FaultRule { PathContains = "/api/", Hang = true });
        _road.Test.Step();

        Assert.Equal(Qim.Engine.Assets.PackagePlayMode.Host, _road.Begin.PlayMode);
        Assert.True(_road.World.Loop.Initialized);
        Assert.True(_road.Begin.BottomBar!.ActiveSelf);
        Assert.Equal((0f, "Patch Begin"), (_road.Bar, _road.Status));
        Assert.Equal(["PatchBeginEvent"], _road.Host.Actions);
        Assert.Equal(ContentSite.Base, VersionControl.CurrentVersion);
    }

    [Fact]
    public void Update_process_passes_values_above_one_and_reshows_a_hidden_bottom_bar()
    {
        _road.Begin.UpdateProcess(1.05f, "Enter Game...");
        Assert.Equal((1.05f, "Enter Game..."), (_road.Bar, _road.Status));

        _road.Begin.BottomBar!.SetActive(false);
        _road.Begin.UpdateProcess(1.05f, "Enter Game...");
        Assert.True(_road.Begin.BottomBar.ActiveSelf);
        _road.Begin.UpdateProcess(1.0f + 0.05f + 0.05f, "Enter Game...");
        // Adding 0.05f twice to 1.0f in single precision gives 1.0999999f, not 1.1f. The
        // comparison is exact, so the bar must receive the value neither clamped to 1 nor rounded.
        Assert.Equal(1.0999999f, _road.Bar);
    }

    /// <summary>
    /// Twenty megabytes are 20,971,520 bytes. Floats of this size are 2 apart, so 20,971,519 rounds
    /// up to the limit as a float and brings the dialog, while 20,971,518 is held exactly and stays
    /// below it. A change to double or integer arithmetic would move this edge.
    /// </summary>
    public static TheoryData<int, long, string?> Sizes => new()
    {
        { 1, 20_971_518, null },
        { 1, 20_971_519, "Found update patch files, Total count 1 Total size 20.0MB" },
        { 3, 31_457_280, "Found update patch files, Total count 3 Total size 30.0MB" },
        { 2, 104_857, null },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void From_twenty_megabytes_the_user_confirms_the_download_first(int count, long bytes, string? dialog)
    {
        // No downloader is set up, so a download that starts ends at once with an error line; the dialog is what counts.
        _road.Begin.FoundUpdateFiles(count, bytes);

        Assert.Equal(dialog is not null, _road.Box.IsShown);
        Assert.Equal(dialog ?? "", _road.Box.Content);
        // The error line proves that a download was started. It must be absent when the dialog is
        // shown, since nothing may start before the user confirms.
        Assert.Equal(dialog is null, _road.Test.Messages(Qim.Engine.Logging.LogType.Error).Any(m => m.Contains("DownloadFiles before CreateDownloader")));
        Assert.True(_road.Begin.BottomBar!.ActiveSelf);
    }

    /// <summary>
    /// The bar follows bytes, not files: 2 of 5 files with 1 of 10 MB gives 0.1, not 0.4. A total
    /// of 0 must give 0 rather than NaN, and the last row's total exceeds the int range. The
    /// closing parenthesis in the status is the full-width U+FF09.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 10_485_760L, 1_048_576L, 0.1f, "2/5 (1.0MB/10.0MB\uFF09")]
    [InlineData(3, 0, 0L, 0L, 0f, "0/3 (0.0MB/0.0MB\uFF09")]
    [InlineData(1, 1, 3_000_000_000L, 1_500_000_000L, 0.5f, "1/1 (1430.5MB/2861.0MB\uFF09")]
    public void Download_progress_sets_the_bar_to_the_byte_fraction_and_the_status_to_counts_and_megabytes(
        int total, int current, long totalBytes, long currentBytes, float bar, string status)
    {
        _road.Begin.DownloadProgressUpdate(total, current, totalBytes, currentBytes);
        Assert.Equal(bar, _road.Bar, 5);
        Assert.Equal(status, _road.Status);
    }
}
