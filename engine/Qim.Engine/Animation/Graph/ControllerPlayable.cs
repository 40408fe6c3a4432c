namespace Qim.Engine.Animation.Graph;

/// <summary>
/// Plays an <see cref="AnimatorController"/>'s state machine: the current state's clip sampled at the state's time
/// over the bind pose (bones the clip does not name keep their bind pose). Starts in the default state. Has no inputs.
/// </summary>
public sealed unsafe class ControllerPlayable : Playable
{
    private int _state = -1;
    private int[][] _bindings = [];
    private int _boundSkeleton;
    private bool _stateSet;

    private ControllerPlayable(PlayableGraph graph, AnimatorController? controller) : base(graph, 0) => Controller = controller;

    public static ControllerPlayable Create(PlayableGraph graph, AnimatorController? controller) => new(graph, controller);

    public AnimatorController? Controller { get; }

    /// <summary>Name of the state playing, or null when the controller has none.</summary>
    public string? CurrentState
    {
        get
        {
            EnsureState();
            return _state >= 0 ? Controller!.States[_state].Name : null;
        }
    }

    /// <summary>Seconds of the current state played so far (scaled by the state's speed).</summary>
    public double StateTime { get; private set; }

    /// <summary>Switches to the named state from its start; throws when the controller has no such state.</summary>
    public void Play(string state)
    {
        CheckValid();
        var index = Controller?.IndexOf(state) ?? -1;
        if (index < 0) throw new ArgumentException($"controller '{Controller?.Name}' has no state '{state}'", nameof(state));
        _state = index;
        _stateSet = true;
        StateTime = 0;
    }

    private void EnsureState()
    {
        if (_stateSet || Controller is null) return;
        _state = Controller.DefaultIndex;
        _stateSet = true;
    }

    internal override void Advance(double delta)
    {
        base.Advance(delta);
        EnsureState();
        if (_state < 0) return;
        var state = Controller!.States[_state];
        StateTime += delta * Speed * state.Speed;
        if (state.Clip is { Loop: false } clip && StateTime >= clip.Length && state.Next.Length > 0)
        {
            var next = Controller.IndexOf(state.Next);
            if (next >= 0)
            {
                StateTime -= clip.Length;
                _state = next;
            }
        }
    }

    internal override void Prepare(Skeleton skeleton)
    {
        base.Prepare(skeleton);
        EnsureState();
        if (_boundSkeleton == skeleton.Id && _bindings.Length == (Controller?.States.Count ?? 0)) return;
        // Tracks are found by bone path once per skeleton, so sampling on the workers looks nothing up.
        var states = Controller?.States ?? [];
        _bindings = new int[states.Count][];
        for (var s = 0; s < states.Count; s++)
        {
            var tracks = states[s].Clip?.Tracks ?? [];
            _bindings[s] = new int[tracks.Count];
            for (var t = 0; t < tracks.Count; t++) _bindings[s][t] = skeleton.IndexOf(tracks[t].Bone);
        }
        _boundSkeleton = skeleton.Id;
    }

    internal override void Evaluate(RigData* rig)
    {
        var count = rig->BoneCount;
        new Span<BonePose>(rig->BindPose, count).CopyTo(new Span<BonePose>(Pose, count));
        if (_state < 0 || Controller!.States[_state].Clip is not { } clip) return;
        var time = clip.LocalTime(StateTime);
        var binding = _bindings[_state];
        var tracks = clip.Tracks;
        for (var t = 0; t < binding.Length; t++)
            if (binding[t] >= 0) tracks[t].Sample(time, ref Pose[binding[t]]);
    }
}
