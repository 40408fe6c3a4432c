/*
 * Checks how CustomBtn turns pointer input into click, long-press and double-click events. The
 * constructor puts one button on a UiScene and logs each event with the frame it came in; tests
 * then press, move, step time and release, and compare the log. Timing is the heart of it: the
 * steps passed to Down, Step and Up decide which event is due. The hold time follows the game
 * clock, while telling clicks apart still works with that clock stopped.
 */
using HobClient.Component;
using Qim.Engine.Input;

namespace Qim.Data.Tests.UI;

public sealed class CustomBtnTests : IDisposable
{
    // Steps of 1/8 s are exact in binary, so the 0.6 s threshold falls between the fourth and fifth step.
    private const float Eighth = 0.125f;

    private readonly UiScene m_Stage = new();
    private readonly CustomBtn m_Button;
    private readonly List<string> m_Log = [];

    public CustomBtnTests()
    {
        m_Button = m_Stage.Box("button", 0f, 0f, 100f, 100f).AddComponent<CustomBtn>();
        m_Button.Click.AddListener(() => m_Log.Add($"click@{m_Stage.World.FrameCount}"));
        m_Button.OnLongPress!.AddListener(() => m_Log.Add($"long@{m_Stage.World.FrameCount}"));
        m_Button.OnDoubleClick!.AddListener(() => m_Log.Add($"double@{m_Stage.World.FrameCount}"));
    }

    public void Dispose() => m_Stage.Dispose();

    /// <summary>
    /// Drops the frame number after "@" for tests in which only the kind and order of events
    /// matter.
    /// </summary>
    private string Events => string.Join(' ', m_Log.Select(e => e[..e.IndexOf('@')]));

    [Fact]
    public void Held_past_the_threshold_it_long_presses_once_and_swallows_the_release_click()
    {
        m_Stage.Down(0, 50f, 50f, Eighth);
        int pressFrame = m_Stage.World.FrameCount;
        // Four steps make 0.5 s, still under 0.6; the fifth makes 0.625 and fires. Ten further
        // steps show that it fires once per press, and the release adds no click.
        m_Stage.Host.Step(4, Eighth);
        Assert.Empty(m_Log);

        m_Stage.Host.Step(1, Eighth);
        m_Stage.Host.Step(10, Eighth);
        m_Stage.Up(0, 50f, 50f);

        Assert.Equal([$"long@{pressFrame + 5}"], m_Log);
    }

    [Fact]
    public void Exactly_at_the_threshold_is_not_yet_a_long_press()
    {
        m_Stage.Down(0, 50f, 50f, Eighth);
        // Twice 0.3f is exactly 0.6f, since doubling a float does not round. The comparison is
        // therefore strict, and the extra 0.01 s tips it over.
        m_Stage.Host.Step(2, 0.3f);
        Assert.Empty(m_Log);

        m_Stage.Host.Step(1, 0.01f);
        Assert.Equal("long", Events);
    }

    /// <summary>
    /// The second tap gives a double click instead of another click, and the third gives nothing.
    /// After a pause of 0.5 s a tap counts as a first click again.
    /// </summary>
    [Fact]
    public void Quick_clicks_give_a_click_then_a_double_click_then_nothing()
    {
        m_Stage.Tap(0, 50f, 50f);
        m_Stage.Tap(0, 50f, 50f);
        m_Stage.Tap(0, 50f, 50f);

        Assert.Equal("click double", Events);
        m_Stage.Host.Step(1, 0.5f);
        m_Stage.Tap(0, 50f, 50f);
        Assert.Equal("click double click", Events);
    }

    [Fact]
    public void Dragging_off_the_button_ends_the_press()
    {
        m_Stage.Down(0, 50f, 50f, Eighth);
        m_Stage.Move(0, 400f, 400f, Eighth);
        // 1.25 s is well past the threshold, so a press that was still alive would log a long
        // press here.
        m_Stage.Host.Step(10, Eighth);
        m_Stage.Up(0, 400f, 400f);

        Assert.Empty(m_Log);
    }

    [Fact]
    public void With_the_game_clock_stopped_a_held_press_never_long_presses_but_clicks_still_count()
    {
        m_Stage.World.Time.Scale = 0f;
        m_Stage.Down(0, 50f, 50f, Eighth);
        // Five seconds of steps add nothing to the hold time while the scale is 0, so the release
        // is an ordinary click.
        m_Stage.Host.Step(40, Eighth);
        m_Stage.Up(0, 50f, 50f);
        // Keeps the next tap from pairing with the release above. It works although the game clock
        // stands still, so the double-click gap is not measured on that clock.
        m_Stage.Host.Step(1, 1f);
        m_Stage.Tap(0, 50f, 50f);
        m_Stage.Tap(0, 50f, 50f);

        Assert.Equal("click click double", Events);
    }

    [Fact]
    public void A_release_before_the_threshold_clicks_and_a_new_press_after_a_long_press_clicks_again()
    {
        m_Stage.Down(0, 50f, 50f, Eighth);
        m_Stage.Host.Step(3, Eighth);
        m_Stage.Up(0, 50f, 50f, Eighth);
        Assert.Equal("click", Events);

        // Half a second of waiting keeps the next press apart from the first click. That press
        // lasts 0.75 s, so its release is swallowed, and the tap after it must click normally.
        m_Stage.Host.Step(4, Eighth);
        m_Stage.Down(0, 50f, 50f, Eighth);
        m_Stage.Host.Step(6, Eighth);
        m_Stage.Up(0, 50f, 50f);
        m_Stage.Tap(0, 50f, 50f);

        Assert.Equal("click long click", Events);
    }

    /// <summary>
    /// Interactable does not block clicks here, and a secondary button counts like the primary one.
    /// </summary>
    [Theory]
    [InlineData(PointerButton.Secondary, true)]
    [InlineData(PointerButton.Primary, false)]
    public void Clicks_come_for_any_pointer_button_interactable_or_not(PointerButton button, bool interactable)
    {
        m_Button.Interactable = interactable;
        var downs = 0;
        m_Button.PointerDown.AddListener(_ => downs++);

        m_Stage.Tap(InputState.MouseButtonPointerId(button), 50f, 50f);

        Assert.Equal("click", Events);
        Assert.Equal(1, downs);
    }

    /// <summary>
    /// A null event changes nothing else: the second tap is still used up as a double click, and
    /// the release after the long hold is still swallowed, so only the first click is logged.
    /// </summary>
    [Fact]
    public void Missing_events_are_simply_not_raised()
    {
        m_Button.OnLongPress = null;
        m_Button.OnDoubleClick = null;

        m_Stage.Tap(0, 50f, 50f);
        m_Stage.Tap(0, 50f, 50f);
        m_Stage.Down(0, 50f, 50f, Eighth);
        m_Stage.Host.Step(6, Eighth);
        m_Stage.Up(0, 50f, 50f);

        Assert.Equal("click", Events);
        Assert.Empty(m_Stage.Host.Messages(Qim.Engine.Logging.LogType.Exception));
    }
}
