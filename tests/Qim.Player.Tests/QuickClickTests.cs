using System.Diagnostics;

namespace Qim.Player.Tests;

/// <summary>The player's window driven by X input that the X server makes, as a user's mouse or touchpad would.</summary>
public sealed class QuickClickTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qim-click-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A press and release sent together reach the window within one frame (a touchpad tap); 150 ms spans frames.
    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void A_click_on_about_opens_its_dialog_however_short(int holdMilliseconds)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need an X display (./test.sh starts Xvfb)");
        var shot = Path.Combine(_folder, "last.png");
        var dll = PlayerProcess.Locate();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(dll)! };
        // 240 frames at the window's 60 a second: a few seconds after the click for the dialog to show in the last one.
        foreach (var a in new[] { "exec", dll, "--frames", "240", "--screenshot", shot, "--data", Path.Combine(_folder, "data") }) start.ArgumentList.Add(a);
        using var player = Process.Start(start)!;
        var log = new System.Text.StringBuilder();
        using var shown = new ManualResetEventSlim();
        void Line(string? line)
        {
            lock (log) log.AppendLine(line);
            if (line?.Contains(FirstFrameMark.LinePrefix(PlayerApp.BootScene)) == true) shown.Set();
        }
        player.OutputDataReceived += (_, e) => Line(e.Data);
        player.ErrorDataReceived += (_, e) => Line(e.Data);
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
        try
        {
            Assert.True(shown.Wait(TimeSpan.FromSeconds(60)), "the player showed no first frame:\n" + log);
            using var x = new XTestInput();
            var window = x.FindWindow("Qim Player");
            Assert.True(window is not null, "no window titled 'Qim Player' on the display");
            // The About button's centre at 1280x720 (the boot scene's layout).
            x.MoveTo(window.Value.X + 1174, window.Value.Y + 665);
            Thread.Sleep(200);
            x.Click(holdMilliseconds);
            Assert.True(player.WaitForExit(TimeSpan.FromSeconds(90)), "the player did not end:\n" + log);
        }
        finally
        {
            if (!player.HasExited) player.Kill(entireProcessTree: true);
        }
        player.WaitForExit();

        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}\n{log}");
        // The dialog's OK button (beside its label), in the fill colour, where nothing else of the boot screen is drawn.
        var (r, g, b, _) = PngImage.Load(shot)[785, 420];
        Assert.True(Math.Abs(r - 0x4A) <= 6 && Math.Abs(g - 0xA3) <= 6 && Math.Abs(b - 0xF8) <= 6, $"no OK button at (785, 420): ({r}, {g}, {b})\n{log}");
    }
}
