/*
 * Drives the animation demo in a test world and checks its characters from outside, by the names,
 * positions and rotations of their nodes. Each test spawns a node with the demo on it and steps
 * the world before it looks up any character, then sends pointer or key input and steps again to
 * see the effect. xUnit makes a new instance, and so a new world, for each test.
 */
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;
using Qim.Graphics.Animation.Demo;

namespace Qim.Graphics.Tests.Animation;

public sealed class AnimationDemoTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private Node Find(string name) => Node.Find(name) ?? throw new InvalidOperationException($"no node '{name}'");

    /// <summary>
    /// Characters count from 1, as their node names do. Both positions are in world space, so a
    /// hand that follows its target gives nearly 0.
    /// </summary>
    private float HandMiss(int character)
    {
        var hand = Find($"Character {character}").Transform.Find("Hips/Spine/Chest/ArmL/ForearmL/HandL")!;
        return Vec3.Distance(hand.Position, Find($"Character {character} target L").Transform.Position);
    }

    [Fact]
    public void Heads_turn_toward_the_pointer_by_at_most_the_look_limit()
    {
        var camera = _t.Spawn("Camera");
        camera.Transform.LocalPosition = new Vec3(0, 1.3f, -4.4f);
        camera.AddComponent<Engine.Rendering.Camera>();
        _t.Spawn("Crowd").AddComponent<AnimationDemo>();
        _t.Step(2);
        var head = Find("Character 1").Transform.Find("Hips/Spine/Chest/Neck/Head")!;
        var look = Find("Look target").Transform;
        Assert.True(Vec3.Angle(head.Up, look.Position - head.Position) < 1f, "the head faces the resting look target");

        // Far to the right and low on the screen: the target moves there and the head turns its full 60 degrees at most.
        InputState.Of(_t.World).MouseMove(new Vec2(1270, 700));
        _t.Step(2);
        Assert.True(look.Position.X > 2f && look.Position.Y < 1.3f, $"look target at {look.Position}");
        var toTarget = look.Position - head.Position;
        Assert.True(Vec3.Angle(head.Up, toTarget) > 5f, "a target this far off lies outside the limit");
        // Kept before the key press, because afterwards the head shows the pose without look-at.
        var turned = head.Up;
        Press(Key.Digit2);
        // Against the animated pose (look-at switched off), the turn is the full limit of 60 degrees.
        Assert.Equal(60f, Vec3.Angle(turned, head.Up), 0);
    }

    /// <summary>
    /// Holds the key for one step and releases it for another, so a second press of the same key
    /// arrives as a new one. Each call also moves the animation on by two steps.
    /// </summary>
    private void Press(Key key)
    {
        var input = InputState.Of(_t.World);
        input.KeyDown(key);
        _t.Step();
        input.KeyUp(key);
        _t.Step();
    }

    [Fact]
    public void Hands_reach_their_moving_targets_and_each_key_switches_its_job()
    {
        _t.Spawn("Crowd").AddComponent<AnimationDemo>();
        _t.Step(20);
        for (var i = 1; i <= 5; i++) Assert.True(HandMiss(i) < 1e-4f, $"character {i} misses by {HandMiss(i)}");

        var middle = Find("Character 3").Transform;
        var head = middle.Find("Hips/Spine/Chest/Neck/Head")!;
        var shin = middle.Find("Hips/LegL/ShinL")!;
        Assert.Equal(1.3f, head.LocalScale.X, 4);
        Press(Key.Digit3);
        Assert.Equal(1f, head.LocalScale.X, 4);

        _t.Step(10);
        var bent = shin.LocalRotation;
        Press(Key.Digit4);
        var stopped = shin.LocalRotation;
        _t.Step(10);
        Assert.NotEqual(bent, stopped);
        // The user clip no longer runs: the shin keeps the idle clip's pose, which does not move it.
        Assert.True(Quat.Identity == shin.LocalRotation);

        var gaze = head.Rotation;
        Press(Key.Digit2);
        Assert.False(gaze == head.Rotation);

        Press(Key.Digit1);
        // 0.05 is 500 times the tolerance for a hand on its target, so a small lag cannot pass for
        // a job switched off.
        Assert.True(HandMiss(1) > 0.05f, $"the hand still follows its target ({HandMiss(1)})");
        Press(Key.Digit1);
        Assert.True(HandMiss(1) < 1e-4f);
    }
}
