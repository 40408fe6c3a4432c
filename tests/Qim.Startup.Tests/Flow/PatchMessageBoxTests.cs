/*
 * Covers the startup dialog's contract: Show stores a text and one action, and OK or Enter runs
 * that action once and hides the box. The tests press OK through RoadWorld or feed key input and
 * step a frame, then look at IsShown, Content and a counter or list that the action changes.
 */
using Qim.Startup.Tests.Support;

namespace Qim.Startup.Tests.Flow;

/// <summary>The one-button dialog of the road, in the road's scene.</summary>
public sealed class PatchMessageBoxTests : IDisposable
{
    private readonly RoadWorld _road = new RoadWorld(packImages: false).Load();

    public void Dispose() => _road.Dispose();

    [Fact]
    public void OK_runs_the_stored_action_once_and_hides_the_box()
    {
        var runs = 0;
        _road.Box.Show("Failed to download file:a.bundle", () => runs++);
        Assert.True(_road.Box.IsShown);
        Assert.Equal("Failed to download file:a.bundle", _road.Box.Content);

        _road.PressOk();

        Assert.Equal(1, runs);
        Assert.False(_road.Box.IsShown);
        Assert.Equal("", _road.Box.Content);
        // Hidden, it holds no action: a second press through code runs nothing.
        _road.Box.OnClickYes();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Enter_presses_OK_while_the_box_is_shown()
    {
        var runs = 0;
        var input = Qim.Engine.Input.InputState.Of(_road.World);
        // A full press and release before the box is shown must leave nothing behind; only the new
        // press further down may run the action.
        input.KeyDown(Qim.Engine.Input.Key.Enter);
        _road.Test.Step();
        input.KeyUp(Qim.Engine.Input.Key.Enter);
        _road.Test.Step();
        _road.Box.Show("Failed to Initialize,Retry", () => runs++);

        input.KeyDown(Qim.Engine.Input.Key.Enter);
        _road.Test.Step();

        Assert.Equal(1, runs);
        Assert.False(_road.Box.IsShown);
    }

    [Fact]
    public void A_later_show_replaces_the_stored_action()
    {
        var ran = new List<string>();
        _road.Box.Show("first", () => ran.Add("first"));
        _road.Box.Show("second", () => ran.Add("second"));

        _road.PressOk();

        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void OK_the_retry_fails_at_once_the_dialog_is_shown_again()
    {
        var attempts = 0;
        void Retry()
        {
            attempts++;
            // Shows the box again from inside its own OK action. The box must therefore hide and
            // drop its old action before running it; doing so afterwards would wipe out this new
            // dialog and leave the user without a retry.
            _road.Box.Show("Failed to Initialize,Retry", Retry);
        }
        _road.Box.Show("Failed to Initialize,Retry", Retry);

        _road.PressOk();

        Assert.Equal(1, attempts);
        Assert.True(_road.Box.IsShown);
        Assert.Equal("Failed to Initialize,Retry", _road.Box.Content);
        // A second press shows that the reopened box also kept its action, not just its text.
        _road.PressOk();
        Assert.Equal(2, attempts);
        Assert.True(_road.Box.IsShown);
    }
}
