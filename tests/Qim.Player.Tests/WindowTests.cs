using System.Text.Json;
using Qim.Player.HostApp;

namespace Qim.Player.Tests;

/// <summary>The player in a real window, on the X display the test script provides (Xvfb when there is no screen).</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qim-window-").FullName;
    private readonly SilentServer _versionServer = new();

    public void Dispose()
    {
        _versionServer.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    // Colours the boot scene sets: the camera's background and the loading bar's track.
    private static readonly (byte R, byte G, byte B) Background = (0x12, 0x18, 0x26);
    private static readonly (byte R, byte G, byte B) BarTrack = (0x26, 0x2D, 0x3C);

    [Fact]
    public void The_player_runs_the_boot_scene_and_saves_its_last_frame()
    {
        RequireDisplay();
        var shot = Path.Combine(_folder, "shots", "last.png");
        var data = Path.Combine(_folder, "data");

        // The version server never answers, so the road is still at its first step when the frame is saved.
        var run = PlayerProcess.Run(["--frames", "60", "--screenshot", shot, "--data", data, "--version-server", _versionServer.VersionServerAddress], timeoutSeconds: 90);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), $"no screenshot written\n{run.Output}\n{run.Error}");
        Assert.True(Directory.Exists(data));
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The bar spans x 360..920 and y 668..680 at 1280x720, empty at the road's first step; the status line
        // "Patch Begin" sits above it, centred between y 634 and 662.
        AssertColor(BarTrack, image, 365, 674);
        AssertColor(BarTrack, image, 915, 674);
        AssertColor(Background, image, 355, 674);
        AssertColor(Background, image, 40, 40);
        AssertColor(Background, image, 640, 620);
        Assert.True(Enumerable.Range(580, 120).Any(x => image[x, 648] is var (r, g, b, _) && r > 0x60 && g > 0x60),
            "no status text above the bar");
        // The spinning cube, between the title and the bar, covers the screen's centre line whichever face is turned
        // to the camera: lit blue, not background.
        var (r, g, b, _) = image[640, 380];
        Assert.True(b > r + 30 && b > 60 && (r, g, b) != Background, $"the cube's pixel is ({r}, {g}, {b})");
        // Without --host it is the desktop build: the bridge's null side logs the boot event and hands it to nobody.
        var log = run.Output + run.Error;
        Assert.Contains("[Boot] Desktop build: no host app", log);
        Assert.Contains("track event client_patch_event {\"patch_state\":\"PatchNormalAction\"", log);
        Assert.DoesNotContain("QimNativeAndroid", log);
        Assert.False(File.Exists(Path.Combine(data, DesktopHostApp.EventsFileName)));
    }

    private const string Token = "tok-window-31c8e0";

    [Fact]
    public void Hosted_with_a_user_the_player_runs_on_the_android_side_and_the_host_writes_the_boot_event()
    {
        RequireDisplay();
        var data = Path.Combine(_folder, "data");

        var run = PlayerProcess.Run(["--host", Launch($$"""{"uid":"u-42","token":"{{Token}}","region":"eu","creator_id":"c-9","build_id":5}"""),
            "--data", data, "--frames", "30", "--version-server", _versionServer.VersionServerAddress], timeoutSeconds: 90);

        var log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{log}");
        Assert.Contains("QimNativeAndroid", run.Output);
        Assert.Contains("[Boot] Hosted by the app · user u-42", log);
        Assert.DoesNotContain(Token, log);
        var events = Path.Combine(data, DesktopHostApp.EventsFileName);
        // The road's first event; more follow as it goes on.
        var line = File.ReadAllLines(events)[0];
        using var document = JsonDocument.Parse(line);
        Assert.Equal("client_patch_event", document.RootElement.GetProperty("type").GetString());
        var fields = document.RootElement.GetProperty("data");
        Assert.Equal(("PatchBeginEvent", "eu", "c-9", 5),
            (fields.GetProperty("action").GetString(), fields.GetProperty("area").GetString(),
             fields.GetProperty("creator_id").GetString(), fields.GetProperty("build_id").GetInt32()));
        Assert.DoesNotContain(Token, line);
    }

    [Fact]
    public void Hosted_without_a_user_the_player_hands_control_back_and_its_window_closes()
    {
        RequireDisplay();
        var data = Path.Combine(_folder, "data");
        // At the window's 60 frames a second the frame limit alone would keep it open for over half an hour,
        // so ending within the time-out means the window closed by itself.
        var run = PlayerProcess.Run(["--host", Launch($$"""{"uid":"","token":"{{Token}}"}"""), "--data", data, "--frames", "120000"],
            timeoutSeconds: 45);

        var log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{log}");
        Assert.Contains("[DesktopHost] back to host (destroy view: True)", log);
        Assert.DoesNotContain(Token, log);
        Assert.Contains("PatchBeginEvent", File.ReadAllText(Path.Combine(data, DesktopHostApp.EventsFileName)));
    }

    private string Launch(string json)
    {
        var file = Path.Combine(_folder, "launch.json");
        File.WriteAllText(file, json);
        return file;
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        RequireDisplay();
        var run = PlayerProcess.Run(["--frames", "3", "--screenshot", "/proc/qim-nowhere/last.png"], timeoutSeconds: 90);
        Assert.Equal(4, run.ExitCode);
        Assert.Contains("The screenshot could not be written to /proc/qim-nowhere/last.png", run.Error);
    }

    internal static void RequireDisplay() =>
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "DISPLAY is not set: the window tests need an X display. Run them through ./test.sh, which starts Xvfb " +
            "(install the Debian package xvfb: apt-get install xvfb), or set DISPLAY to a running X server.");

    private static void AssertColor((byte R, byte G, byte B) expected, PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        var close = Math.Abs(r - expected.R) <= 6 && Math.Abs(g - expected.G) <= 6 && Math.Abs(b - expected.B) <= 6;
        Assert.True(close, $"pixel ({x}, {y}) is ({r}, {g}, {b}); expected about {expected}");
    }
}
