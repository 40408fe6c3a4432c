using System.Collections;

namespace Qim.Engine.Frames;

/// <summary>Holds the live frame routines of a world and resumes them once per frame, in start order.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = [];
    private readonly FrameTime _time;

    public RoutineRunner(FrameTime time) => _time = time;

    public int Count => _routines.Count;

    /// <summary>Starts a routine and runs its first step at once.</summary>
    public Routine Start(IEnumerator body, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner);
        if (routine.Step(_time)) _routines.Add(routine);
        return routine;
    }

    /// <summary>Stops every routine started by <paramref name="owner"/>.</summary>
    public void StopAll(object owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    /// <summary>Stops routines whose owner the predicate rejects (for example destroyed or inactive components).</summary>
    internal void StopWhere(Func<object, bool> shouldStop)
    {
        foreach (var r in _routines)
            if (r.Owner is { } owner && shouldStop(owner)) r.Stop();
    }

    /// <summary>Resumes each routine started before this call; routines started meanwhile wait for the next frame.</summary>
    public void Tick()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
            _routines[i].Step(_time);
        _routines.RemoveAll(r => r.IsFinished);
    }
}
