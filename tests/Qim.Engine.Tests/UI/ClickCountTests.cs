using Xunit;

namespace Qim.Engine.Tests.UI;

public sealed class ClickCountTests
{
    // Each step: seconds to wait before the press, and the box tapped ('a' or 'b'); then the click counts reported.
    // A tap takes two frames of 1/60 s, so presses of quick taps are 2/60 s apart plus the wait.
    [Theory]
    [InlineData("0a 0a", "a:click1 a:click2")]
    [InlineData("0a 0a 0a", "a:click1 a:click2 a:click3")]
    [InlineData("0a 0.25a", "a:click1 a:click2")]
    [InlineData("0a 0.4a", "a:click1 a:click1")]
    [InlineData("0a 0a 0.4a 0a", "a:click1 a:click2 a:click1 a:click2")]
    [InlineData("0a 0b 0a", "a:click1 b:click1 a:click1")]
    public void Counts_consecutive_clicks_on_one_object_inside_the_window(string taps, string clicks)
    {
        using var ui = new UiScene();
        ui.Recorded("a", 0f, 0f, 100f, 100f);
        ui.Recorded("b", 200f, 0f, 100f, 100f);
        foreach (var step in taps.Split(' '))
        {
            var wait = float.Parse(step[..^1], System.Globalization.CultureInfo.InvariantCulture);
            if (wait > 0f) ui.Host.Step(1, wait);
            var x = step[^1] == 'a' ? 50f : 250f;
            ui.Tap(0, x, 50f);
        }
        Assert.Equal(clicks, string.Join(' ', ui.Log.Where(l => l.Contains(":click"))));
    }

    [Fact]
    public void The_window_is_configurable_and_measured_in_real_time()
    {
        using var ui = new UiScene();
        ui.Recorded("a", 0f, 0f, 100f, 100f);
        ui.Events.DoubleClickWindow = 1.0;
        ui.World.Time.Scale = 0f;
        ui.Tap(0, 50f, 50f);
        ui.Host.Step(1, 0.6f);
        ui.Tap(0, 50f, 50f);
        Assert.Equal(["a:click1", "a:click2"], ui.Log.Where(l => l.Contains(":click")));
    }

    [Fact]
    public void A_press_that_ends_without_a_click_breaks_the_series()
    {
        using var ui = new UiScene();
        ui.Recorded("a", 0f, 0f, 100f, 100f);
        ui.Tap(0, 50f, 50f);
        ui.Down(0, 50f, 50f);
        ui.Up(0, 500f, 500f);
        ui.Tap(0, 50f, 50f);
        Assert.Equal(["a:click1", "a:click1"], ui.Log.Where(l => l.Contains(":click")));
    }
}
