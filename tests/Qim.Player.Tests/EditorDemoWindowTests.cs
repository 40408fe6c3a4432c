namespace Qim.Player.Tests;

/// <summary>
/// The editor demo in a real window, driven by a replayed touch script: a tap selects the crate, a drag puts it on
/// the tower, rotate mode turns it a quarter on its up ring.
/// </summary>
public sealed class EditorDemoWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qim-editor-demo-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Select_drag_onto_the_tower_and_turn_the_crate_with_touches()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need an X display (./test.sh starts Xvfb)");
        var shot = Path.Combine(_folder, "editor.png");
        var script = Path.Combine(AppContext.BaseDirectory, "EditorDemoScript.json");

        var run = PlayerProcess.Run(["--scene", "EditorDemo", "--input-script", script, "--frames", "150", "--screenshot", shot,
            "--data", Path.Combine(_folder, "data")], timeoutSeconds: 90);

        var log = run.Output + run.Error;
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{log}");
        Assert.Contains("[EditorDemo] selected Crate", log);
        // The tower's top is at y 2; the crate (1 unit) rests on it, its grab point on the half-unit grid.
        Assert.Matches(@"\[EditorDemo\] dropped Crate at \((1\.[5-9]\d|2\.[0-4]\d), 2\.50, ", log);
        Assert.Matches(@"\[EditorDemo\] turned Crate to \(-?0, 90, -?0\)", log);

        var image = PngImage.Load(shot);
        var (r, g, b, _) = image[770, 215];
        Assert.True(r > 150 && r > g + 30 && g > b, $"the crate on the tower should be orange at (770, 215): ({r}, {g}, {b})");
        (r, g, b, _) = image[452, 410];
        Assert.False(r > 150 && r > g + 30, $"the crate should have left its first place: ({r}, {g}, {b}) at (452, 410)");
        (r, g, b, _) = image[780, 330];
        Assert.True(b > r + 60, $"the tower should be blue under the crate: ({r}, {g}, {b})");
    }

    [Theory]
    [InlineData("{\"steps\":[{\"frame\":-1,\"do\":\"down\",\"id\":0,\"x\":1,\"y\":1}]}", "step 0: \"frame\"")]
    [InlineData("{\"steps\":[{\"frame\":1,\"do\":\"jump\"}]}", "\"do\" must be down, move, up or key")]
    [InlineData("[1, 2]", "expected an object with a \"steps\" list")]
    [InlineData("{\"steps\":[{\"frame\":1,\"do\":\"key\",\"key\":\"Banana\"}]}", "\"Banana\" is no key name")]
    public void A_bad_input_script_is_refused_in_one_line_before_the_window_opens(string json, string message)
    {
        var script = Path.Combine(_folder, "bad.json");
        File.WriteAllText(script, json);
        var run = PlayerProcess.Run(["--input-script", script, "--frames", "1"], timeoutSeconds: 60);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.Single(run.Error.Trim().Split('\n'));
    }
}
