namespace Qim.Player.Tests;

/// <summary>The player's command line and its behaviour without a display, as a child process.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData(null, "the DISPLAY environment variable is not set")]
    [InlineData("", "the DISPLAY environment variable is not set")]
    [InlineData(":987", "the X display ':987' cannot be opened")]
    public void Without_a_display_the_player_says_so_and_exits_non_zero(string? display, string reason)
    {
        var run = PlayerProcess.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display }, timeoutSeconds: 60);
        Assert.Equal(3, run.ExitCode);
        Assert.StartsWith("No display: ", run.Error);
        Assert.Contains(reason, run.Error);
        Assert.Contains("xvfb", run.Error);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var run = PlayerProcess.Run(["--help"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--frames <N>", "--screenshot <PATH>", "--data <DIR>", "--host" })
            Assert.Contains(option, run.Output);
    }

    [Theory]
    [InlineData("--frames", "-1", "--frames must be 0 or more")]
    [InlineData("--frames", "many", "many")]
    [InlineData("--unknown", "1", "--unknown")]
    public void Bad_arguments_are_refused_before_anything_runs(string option, string value, string message)
    {
        var run = PlayerProcess.Run([option, value], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(message, run.Error + run.Output);
        Assert.DoesNotContain("No display", run.Error);
    }
}
