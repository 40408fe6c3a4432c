using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// Waits on the frame loop until a condition holds, cancellable per group. A group must be
/// initialised before its waits run; <see cref="Init"/> again or <see cref="Cancel"/> ends every wait
/// started under the group's current source. Main thread only.
/// </summary>
public static class QimAwait
{
    private static readonly CancellationTokenSource?[] TokenSources = new CancellationTokenSource?[(int)QimAwaitGroup.Count];

    public static void Init(QimAwaitGroup group)
    {
        var slot = Slot(group);
        if (TokenSources[slot] is not null) Cancel(group);
        TokenSources[slot] = new CancellationTokenSource();
    }

    public static void Cancel(QimAwaitGroup group)
    {
        var slot = Slot(group);
        var source = TokenSources[slot];
        if (source is null) return;
        source.Cancel();
        source.Dispose();
        TokenSources[slot] = null;
    }

    /// <summary>
    /// Tests <paramref name="func"/> once per frame from the next update step on; { true, Succ } when it
    /// holds, DefaultCancel when the group is not live or gets cancelled, DefaultFail when the test throws.
    /// </summary>
    public static async Task<QimAsyncResult<bool>> Await(Func<bool> func, QimAwaitGroup group)
    {
        var source = TokenSources[Slot(group)];
        if (source is null) return QimAsyncResult<bool>.DefaultCancel;
        CancellationToken token;
        try { token = source.Token; }
        catch (ObjectDisposedException) { return QimAsyncResult<bool>.DefaultCancel; }
        try
        {
            await World.Current.Loop.WaitUntil(func, token);
            return QimAsyncResult<bool>.Succ(true);
        }
        catch (OperationCanceledException e) when (e.CancellationToken == token && token.IsCancellationRequested)
        {
            // Only the group's own token makes a cancel; a condition that throws a cancel of its own work fails.
            return QimAsyncResult<bool>.DefaultCancel;
        }
        catch (Exception)
        {
            return QimAsyncResult<bool>.DefaultFail;
        }
    }

    private static int Slot(QimAwaitGroup group) =>
        group is >= 0 and < QimAwaitGroup.Count ? (int)group : throw new ArgumentOutOfRangeException(nameof(group), group, "not a wait group");

    internal static void ResetForTests()
    {
        for (var i = 0; i < TokenSources.Length; i++) TokenSources[i] = null;
    }
}
