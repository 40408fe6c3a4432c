namespace Qim.Player.Tests;

/// <summary>The line that start-up timing waits for: once, for the scene it names, after that scene's first frame.</summary>
public sealed class FirstFrameMarkTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qim-mark-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // Null: the variable unset, so the scene the player opens is marked; a scene never opened is never marked.
    [Theory]
    [InlineData(null, "Boot", true)]
    [InlineData("Main", "Main", false)]
    public void The_first_frame_of_the_named_scene_is_logged_once(string? variable, string scene, bool logged)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window tests need an X display (./test.sh starts Xvfb)");
        var run = PlayerProcess.Run(["--frames", "5", "--data", _data], new Dictionary<string, string?> { [FirstFrameMark.SceneVariable] = variable }, timeoutSeconds: 90);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        var marks = (run.Output + run.Error).Split('\n').Count(l => l.Contains(FirstFrameMark.LinePrefix(scene)) && l.TrimEnd().EndsWith(" ms"));
        Assert.Equal(logged ? 1 : 0, marks);
    }
}
