using System.Collections;
using Qim.Engine.Logging;

namespace Qim.Engine.Frames;

/// <summary>
/// A frame routine: an iterator resumed once per frame. Each yielded value says what to wait for:
/// <c>null</c> (or anything unknown) one frame; <see cref="WaitForSeconds"/> game seconds;
/// <see cref="WaitUntil"/> a condition; an <see cref="AsyncOperation"/> or a <see cref="Task"/> until done;
/// another <see cref="Routine"/> until it ends; an <see cref="IEnumerator"/> runs as a nested routine and is waited for.
/// Starting a routine runs its first step at once, up to its first wait; a routine steps at most once a frame,
/// so one started during a frame is next resumed in the following frame.
/// An exception inside a routine (or in the condition it waits on) is logged and ends that routine.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private static readonly object NextFrame = new();
    private object? _waitingOn;
    private double _resumeAtGameTime;
    private int _steppedInFrame;

    internal Routine(IEnumerator body, object? owner)
    {
        _stack.Push(body);
        Owner = owner;
    }

    /// <summary>The component that started the routine (null for world-level routines).</summary>
    public object? Owner { get; }

    public bool IsFinished { get; private set; }

    /// <summary>Ends the routine before its next step; what it waits on is left alone.</summary>
    public void Stop() => IsFinished = true;

    /// <summary>Runs steps until the routine waits or ends. Returns false once finished.</summary>
    internal bool Step(FrameTime time)
    {
        if (IsFinished) return false;
        if (_steppedInFrame == time.FrameCount && _waitingOn is not null) return true;
        try
        {
            if (!Ready(time)) return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            IsFinished = true;
            return false;
        }
        _steppedInFrame = time.FrameCount;
        _waitingOn = null;
        while (!IsFinished)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                IsFinished = true;
                return false;
            }
            if (IsFinished) return false;
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsFinished = true; return false; }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    _resumeAtGameTime = time.Time + wait.Seconds;
                    _waitingOn = wait;
                    return true;
                default:
                    _waitingOn = top.Current ?? NextFrame;
                    return true;
            }
        }
        return false;
    }

    private bool Ready(FrameTime time) => _waitingOn switch
    {
        null => true,
        WaitForSeconds => time.Time >= _resumeAtGameTime,
        WaitUntil until => until.Condition(),
        AsyncOperation op => op.IsDone,
        Task task => task.IsCompleted,
        Routine other => other.IsFinished,
        _ => true,
    };
}
