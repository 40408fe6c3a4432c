using Qim.Engine.Animation;
using Qim.Engine.Animation.Clips;
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Graphics.Animation.Demo;

/// <summary>
/// A row of skinned characters playing an idle clip, their hands reaching for moving targets with two-bone IK and
/// their heads turning toward the pointer within the look-at limit; the middle one also carries a bone offset and a
/// user clip. Keys 1 to 4 switch IK, look-at, the bone offset and the user clip on and off.
/// </summary>
public sealed partial class AnimationDemo : Component
{
    public int Count = 5;

    public float Spacing = 1.1f;

    /// <summary>Where the look-at target rests while there is no pointer.</summary>
    public Vec3 RestingLook = new(0, 1.6f, -1.6f);

    /// <summary>Label that shows which jobs are on; optional.</summary>
    public Label? Status;

    private readonly List<DemoCharacter> _characters = [];
    private Node _look = null!;
    private DemoCharacter? _special;
    private bool _ik = true;
    private bool _lookAt = true;
    private bool _offset = true;
    private bool _clip = true;

    private static readonly Color4[] s_shirts =
    [
        new(0.85f, 0.3f, 0.25f), new(0.25f, 0.55f, 0.85f), new(0.3f, 0.7f, 0.4f), new(0.9f, 0.6f, 0.2f), new(0.6f, 0.35f, 0.75f),
    ];

    protected override void OnCreated()
    {
        var scene = Node.Scene!;
        var materials = new DemoMaterials(World);
        var idle = new AnimatorController
        {
            Name = "Demo",
            States = [new AnimatorState { Name = "Idle", Clip = LoadClip("Idle.clip.json") }],
        };
        _look = new Node("Look target", scene);
        _look.Transform.Position = RestingLook;
        for (var i = 0; i < Count; i++)
        {
            var x = (i - (Count - 1) / 2f) * Spacing;
            var c = new DemoCharacter(scene, $"Character {i + 1}", new Vec3(x, 0, 0), s_shirts[i % s_shirts.Length], idle, materials);
            c.Graph.LookAtPoint = _look.Transform;
            c.Graph.Init();
            _characters.Add(c);
        }
        _special = _characters[Count / 2];
        AddOffsetAndClip(_special);
        foreach (var c in _characters) c.Graph.CreatePlayable();
        MoveTargets(0f);
        ShowStatus();
    }

    private static AnimationClip LoadClip(string name)
    {
        var resource = "Qim.Graphics.Animation.Demo." + name;
        using var stream = typeof(AnimationDemo).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the demo clip '{resource}' is not built into the graphics assembly");
        using var reader = new StreamReader(stream);
        return AnimationClipJson.Parse(reader.ReadToEnd(), name);
    }

    protected override void OnFrame()
    {
        var input = InputState.Of(World);
        if (input.KeyPressedThisFrame(Key.Digit1)) _ik = !_ik;
        if (input.KeyPressedThisFrame(Key.Digit2)) _lookAt = !_lookAt;
        if (input.KeyPressedThisFrame(Key.Digit3)) _offset = !_offset;
        if (input.KeyPressedThisFrame(Key.Digit4)) _clip = !_clip;
        if (input.PressedKeys.Count > 0)
        {
            ApplySwitches();
            ShowStatus();
        }
        MoveTargets((float)World.Time.Time);
        FollowPointer(input);
        PlayUserClip((float)World.Time.Time);
    }

    /// <summary>Each hand's target circles in front of its shoulder, within reach and away from full stretch.</summary>
    private void MoveTargets(float time)
    {
        for (var i = 0; i < _characters.Count; i++)
        {
            var c = _characters[i];
            var phase = time * 1.6f + i * 1.3f;
            var left = new Vec3(-0.2f + 0.05f * MathF.Sin(phase * 0.7f), 1.24f + 0.12f * MathF.Sin(phase), 0.32f + 0.07f * MathF.Cos(phase));
            var right = new Vec3(0.2f - 0.05f * MathF.Cos(phase * 0.9f), 1.24f + 0.12f * MathF.Cos(phase * 1.2f), 0.32f + 0.07f * MathF.Sin(phase));
            c.TargetL.Transform.Position = c.Root.Transform.TransformPoint(left);
            c.TargetR.Transform.Position = c.Root.Transform.TransformPoint(right);
        }
    }

    /// <summary>The look-at target sits where the pointer's ray meets the upright plane in front of the row.</summary>
    private void FollowPointer(InputState input)
    {
        if (!input.HasMouse || World.GetService<RenderSystem>()?.Cameras is not { Count: > 0 } cameras) return;
        var ray = cameras[0].ScreenPointToRay(input.MousePosition);
        if (MathF.Abs(ray.Direction.Z) < 1e-5f) return;
        var distance = (RestingLook.Z - ray.Origin.Z) / ray.Direction.Z;
        if (distance > 0f) _look.Transform.Position = ray.GetPoint(distance);
    }

    private void ShowStatus()
    {
        if (Status is null) return;
        static string OnOff(bool on) => on ? "on" : "off";
        Status.Text = $"1 IK {OnOff(_ik)}   2 look-at {OnOff(_lookAt)}   3 bone offset {OnOff(_offset)}   4 user clip {OnOff(_clip)}";
    }

    private void ApplySwitches()
    {
        foreach (var c in _characters)
        {
            c.Graph.SetIKEnable(_ik);
            if (c.Graph.IKPlayable is not { } ik) continue;
            var job = ik.GetJobData();
            // The look-at step is skipped while its target handle is unbound.
            job.target = _lookAt ? c.Animator.BindSceneTransform(_look.Transform) : default;
            ik.SetJobData(job);
        }
        SwitchOffsetAndClip();
    }
}
