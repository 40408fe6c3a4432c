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
    public void Help_lists_the_options_with_the_screenshot_formats()
    {
        var run = PlayerProcess.Run(["--help"], new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--frames <N>", "--screenshot <PATH>", "--data <DIR>", "--host <launch.json>", ".png, .jpg, .bmp or .qoi" })
            Assert.Contains(option, run.Output);
    }

    // Without a display, a run that got past the checks would say "No display": the refusal comes before any window.
    [Theory]
    [InlineData("--frames", "-1", "--frames must be a whole number from 0 to 2147483647, not '-1'")]
    [InlineData("--frames", "many", "not 'many'")]
    [InlineData("--frames", "2.5", "not '2.5'")]
    [InlineData("--frames", "99999999999", "not '99999999999'")]
    [InlineData("--unknown", null, "Unrecognized command or argument '--unknown'")]
    [InlineData("--screenshot", "last.gif", "--screenshot last.gif: the file name must end in .png, .jpg, .jpeg, .bmp, .qoi")]
    [InlineData("--data", "/proc/qim-data", "Cannot use the data folder /proc/qim-data: it cannot be written")]
    [InlineData("--data", "/sys/qim-data", "Cannot use the data folder /sys/qim-data: it cannot be written")]
    [InlineData("--data", "/etc/hostname", "Cannot use the data folder /etc/hostname: it is a file, not a folder.")]
    [InlineData("--scene", "Nope", "--scene Nope: no built-in scene of that name (there are: ")]
    public void Bad_arguments_are_refused_in_one_line_before_anything_runs(string option, string? value, string message)
    {
        var run = PlayerProcess.Run(value is null ? [option] : [option, value], new Dictionary<string, string?> { ["DISPLAY"] = null });
        AssertRefused(run, message);
    }

    [Fact]
    public void A_default_data_folder_that_cannot_be_made_is_refused()
    {
        var run = PlayerProcess.Run(["--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["XDG_DATA_HOME"] = "/proc/qim-data-home" });
        Assert.Equal(2, run.ExitCode);
        AssertRefused(run, "Cannot use the default data folder: it cannot be written");
    }

    [Theory]
    [InlineData(null, "no such launch file")]
    [InlineData("<folder>", "is a folder, not a launch file")]
    [InlineData("", "the launch file is empty")]
    [InlineData("  \n", "the launch file is empty")]
    [InlineData("[{\"uid\":\"u-1\"}]", "the launch file must hold one JSON object, not array")]
    [InlineData("{\"uid\":", "the launch file is not valid JSON")]
    public void A_launch_file_that_is_missing_or_broken_is_refused_before_the_window_opens(string? text, string message)
    {
        var folder = Directory.CreateTempSubdirectory("qim-launch-").FullName;
        try
        {
            var path = Path.Combine(folder, "launch.json");
            if (text == "<folder>") Directory.CreateDirectory(path);
            else if (text is not null) File.WriteAllText(path, text);
            var run = PlayerProcess.Run(["--host", path, "--frames", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null });
            AssertRefused(run, $"--host {path}");
            Assert.Contains(message, run.Error);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static void AssertRefused(PlayerProcess.Result run, string message)
    {
        Assert.NotEqual(0, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "expected one line on standard error, got:\n" + run.Error);
        Assert.Contains(message, lines[0]);
        Assert.DoesNotContain("No display", run.Error);
        Assert.DoesNotContain("Unhandled", run.Error + run.Output);
        Assert.Equal("", run.Output.Trim());
    }
}
