/*
 * Feeds synthetic finger presses, moves and lifts through a UI scene to a multi-touch handler and
 * checks what it reports. The handler sits on an 800 by 600 box, and the tests place their fingers
 * inside it. Tests ask it for a combination of finger indices, move a finger, and then read the
 * combination's gesture or the events it raised. Added and removed fingers are also written to a
 * shared journal, which lets a test compare the order of events as a list of strings.
 */
using Qim.Engine.Mathematics;

namespace Qim.Editor.Tests.Input;

/// <summary>The multi-finger handler fed by synthetic pointers through the UI's event system.</summary>
public sealed class MulTouchHandlerTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly MulTouchHandler _touch;
    private readonly List<string> _journal = [];

    public MulTouchHandlerTests()
    {
        _touch = _ui.Box("touch", 0f, 0f, 800f, 600f).AddComponent<MulTouchHandler>();
        _touch.OnFingerAdded += (n, _) => _journal.Add($"added {n}");
        // Records both the number passed to the event and the handler's own count at that moment,
        // which shows whether the finger is still listed while the event runs.
        _touch.OnFingerRemoved += (n, h) => _journal.Add($"removed {n} of {h.TouchCount()}");
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Fingers_give_the_centre_and_spread_and_a_combination_its_mean_angle()
    {
        _ui.Down(0, 100f, 100f);
        _ui.Down(1, 200f, 100f);
        Assert.Equal(new Vec2(150f, 100f), _touch.Center);
        Assert.Equal(100f, _touch.Size);

        _ui.Down(2, 90f, 100f);
        // From finger 0: finger 1 along +x (0 degrees) and finger 2 along -x (180 degrees), screen y down.
        var all = _touch.GetFingerCombination([0, 1, 2]);
        // Finger 1 now lies straight below finger 0 on the screen, at 90 degrees because y points
        // down. Finger 2 still lies at 180, so the mean is 135.
        _ui.Move(1, 100f, 110f);
        Assert.Equal((90f + 180f) / 2f, all.Gesture!.Angle, 4);
        Assert.Equal(["added 1", "added 2", "added 3"], _journal);
    }

    [Fact]
    public void The_first_drag_has_no_previous_gesture_and_later_ones_carry_the_changes()
    {
        _ui.Down(0, 100f, 100f);
        _ui.Down(1, 200f, 100f);
        var pinch = _touch.GetFingerCombination([0, 1]);
        var gestures = new List<MulTouchHandler.MyGesture>();
        // Each gesture object is kept as it arrives, so the two can be compared after both moves.
        pinch.OnChange += (g, sender) =>
        {
            Assert.Same(pinch, sender);
            gestures.Add(g);
        };

        // Finger 1 goes first to 200 units right of finger 0, then to 200 units below it. The
        // spread stays 200, so the size ratio is 1, while the angle goes from 0 to 90 and the
        // centre from (200, 100) to (100, 200).
        _ui.Move(1, 300f, 100f);
        _ui.Move(1, 100f, 300f);

        Assert.Equal(2, gestures.Count);
        Assert.Same(gestures[0], pinch.PreGesture);
        var (first, second) = (gestures[0], gestures[1]);
        // With no earlier gesture the ratio is 1 and the differences are 0, even though this move
        // doubled the spread from 100 to 200.
        Assert.Equal((1f, 0f, 0f, Vec2.Zero), (first.SizeDelta, first.PosDelta, first.AngleDelta, first.CenterDelta));
        Assert.Equal(200f, first.Size);
        Assert.Equal(1f, second.SizeDelta, 5);
        Assert.Equal(0f, second.PosDelta, 4);
        Assert.Equal(90f, second.AngleDelta, 4);
        Assert.Equal(new Vec2(-100f, 100f), second.CenterDelta);
    }

    [Theory]
    [InlineData(170f, -170f, 20f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -90f, -180f)]
    [InlineData(10f, 30f, 20f)]
    public void Angle_changes_fold_into_a_half_turn_either_way(float from, float to, float delta) =>
        Assert.Equal(delta, Gestures.Fold(to - from));

    [Fact]
    public void A_new_combination_sees_every_finger_until_a_member_moves()
    {
        _ui.Down(0, 100f, 100f);
        _ui.Down(1, 200f, 100f);
        _ui.Down(2, 300f, 100f);
        var middle = _touch.GetFingerCombination([1]);
        // Both lists start with all three fingers although the combination names only finger 1,
        // and they are separate lists.
        Assert.Equal(3, middle.Data.Count);
        Assert.Equal(3, middle.PreviousData.Count);
        Assert.NotSame(middle.Data, middle.PreviousData);

        // Finger 0 is not a member, so its move leaves the list as it was.
        _ui.Move(0, 120f, 100f);
        Assert.Equal(3, middle.Data.Count);

        _ui.Move(1, 220f, 100f);
        // The member's move rebuilds the data with finger 1 alone, while the previous data still
        // shows the three fingers from before.
        Assert.Single(middle.Data);
        Assert.Equal(3, middle.PreviousData.Count);
        Assert.Equal(0f, middle.Gesture!.Size);
    }

    [Fact]
    public void Combinations_are_found_again_in_any_order_and_a_bad_index_adds_nothing()
    {
        _ui.Down(0, 100f, 100f);
        _ui.Down(1, 200f, 100f);
        var ab = _touch.GetFingerCombination([0, 1]);
        Assert.Same(ab, _touch.GetFingerCombination([0, 1]));
        Assert.Same(ab, _touch.GetFingerCombination([1, 0]));
        Assert.NotSame(ab, _touch.GetFingerCombination([1]));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => _touch.GetFingerCombination([0, 2]));
        // The two are [0, 1] and [1]; the request that failed on index 2 left nothing behind.
        Assert.Equal(2, _touch.FingerCombinations.Count);
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => _touch.GetFingerData(2));
    }

    [Fact]
    public void A_drag_updates_every_combination_holding_the_finger_in_creation_order()
    {
        _ui.Down(0, 100f, 100f);
        _ui.Down(1, 200f, 100f);
        _ui.Down(2, 300f, 100f);
        var order = new List<string>();
        // B is finger 1. The combinations are created out of numerical order, so the expected list
        // can only match creation order.
        var withB = _touch.GetFingerCombination([1, 2]);
        var withoutB = _touch.GetFingerCombination([0, 2]);
        var alsoB = _touch.GetFingerCombination([0, 1]);
        withB.OnChange += (_, _) => order.Add("1,2");
        withoutB.OnChange += (_, _) => order.Add("0,2");
        alsoB.OnChange += (_, _) => order.Add("0,1");

        _ui.Move(1, 250f, 100f);

        Assert.Equal(["1,2", "0,1"], order);
        // A combination without the moved finger is not updated at all, so it still has no
        // gesture.
        Assert.Null(withoutB.Gesture);
    }

    [Fact]
    public void Lifting_a_finger_reports_the_count_left_before_it_goes_then_ends_its_combinations()
    {
        _ui.Down(0, 100f, 100f);
        _ui.Down(1, 200f, 100f);
        _ui.Down(2, 300f, 100f);
        var withA = _touch.GetFingerCombination([0, 1]);
        var withoutA = _touch.GetFingerCombination([1, 2]);
        withA.OnFinish += _ => _journal.Add("finish 0,1");
        withoutA.OnFinish += _ => _journal.Add("finish 1,2");
        // Drops the three "added" entries, leaving only what the lift causes.
        _journal.Clear();

        _ui.Up(0, 100f, 100f);

        // The event gives 2 as the count left while the handler still counts 3, and only then does
        // the combination holding finger 0 finish.
        Assert.Equal(["removed 2 of 3", "finish 0,1"], _journal);
        Assert.Equal([withoutA], _touch.FingerCombinations);
        Assert.Equal([1, 2], _touch.Fingers.Select(f => f.ID));
    }

    [Fact]
    public void One_finger_has_no_spread_and_its_size_ratio_turns_nan_from_the_second_drag()
    {
        _ui.Down(0, 100f, 100f);
        var one = _touch.GetFingerCombination([0]);
        _ui.Move(0, 150f, 100f);
        Assert.Equal((0f, 0f, 1f), (one.Gesture!.Size, one.Gesture.Angle, one.Gesture.SizeDelta));
        _ui.Move(0, 200f, 100f);
        // A single finger has size 0, so the second drag divides 0 by 0. The first drag avoids
        // this because it has no previous gesture and reports 1.
        Assert.True(float.IsNaN(one.Gesture!.SizeDelta));
    }
}
