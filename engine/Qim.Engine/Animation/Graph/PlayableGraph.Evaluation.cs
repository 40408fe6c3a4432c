namespace Qim.Engine.Animation.Graph;

public sealed unsafe partial class PlayableGraph
{
    // Playables reachable from the output, each after its inputs; rebuilt only when links change.
    private readonly List<Playable> _order = [];
    private int _version;
    private int _orderVersion = -1;
    private Skeleton? _skeleton;

    /// <summary>The failure of this graph's last evaluation, or null when it ran through.</summary>
    public Exception? LastError { get; private set; }

    internal string? LastReportedError { get; set; }

    internal void Changed() => _version++;

    /// <summary>
    /// Main thread, before evaluation: moves time, copies the scene values the jobs read and readies every playable.
    /// False when there is nothing to evaluate (not playing, no output, or its animator gone).
    /// </summary>
    internal bool Prepare(float gameDelta, float realDelta)
    {
        if (!IsValid || !IsPlaying || _output is not { } output || output.Animator is not { IsDestroyed: false } animator) return false;
        if (!animator.DrivenBy(this)) return false;
        var step = TimeMode switch
        {
            GraphTimeMode.GameTime => gameDelta,
            GraphTimeMode.UnscaledGameTime => realDelta,
            _ => 0f,
        } * animator.TimeFactorFor(this);
        if (step != 0f)
            foreach (var p in _playables) p.Advance(step);
        _skeleton = animator.Skeleton;
        _skeleton.Snapshot();
        if (_orderVersion != _version)
        {
            _order.Clear();
            if (output.Source is { } source) Collect(source);
            _orderVersion = _version;
        }
        foreach (var p in _order) p.Prepare(_skeleton);
        return true;
    }

    private void Collect(Playable p)
    {
        for (var i = 0; i < p.InputCount; i++)
            if (p.GetInput(i) is { } input) Collect(input);
        _order.Add(p);
    }

    /// <summary>Worker thread: evaluates the prepared playables in order; a failure is kept, not thrown.</summary>
    internal void Evaluate()
    {
        try
        {
            var rig = _skeleton!.Data;
            for (var i = 0; i < _order.Count; i++) _order[i].Evaluate(rig);
            LastError = null;
        }
        catch (Exception e)
        {
            LastError = e;
        }
    }

    /// <summary>Main thread, after evaluation: the output's pose onto the animator's bones (none after a failure).</summary>
    internal void WriteBack()
    {
        if (LastError is not null || _skeleton is not { IsDisposed: false } skeleton) return;
        skeleton.WriteBack(_order.Count > 0 ? _order[^1].Pose : skeleton.Data->BindPose);
    }
}
