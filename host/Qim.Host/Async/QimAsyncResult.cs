namespace Qim;

/// <summary>A value with the status of the step that made it; the value is default unless the step succeeded with one.</summary>
public struct QimAsyncResult<T>
{
    public T Result;
    public QimAsyncStatus Status;

    public QimAsyncResult(T result, QimAsyncStatus status)
    {
        Result = result;
        Status = status;
    }

    public static readonly QimAsyncResult<T> DefaultFail = new(default!, QimAsyncStatus.Fail);

    public static readonly QimAsyncResult<T> DefaultCancel = new(default!, QimAsyncStatus.Cancel);

    public static QimAsyncResult<T> Succ(T ret) => new(ret, QimAsyncStatus.Succ);

    /// <summary>An outcome code as a bool result: 0 succeeds, 2 is a cancel, anything else fails.</summary>
    public static QimAsyncResult<bool> GetResult(int ret) => ret switch
    {
        0 => new QimAsyncResult<bool>(true, QimAsyncStatus.Succ),
        2 => QimAsyncResult<bool>.DefaultCancel,
        _ => QimAsyncResult<bool>.DefaultFail,
    };

    public override readonly string ToString() => $"{{{Result}, {Status}}}";
}
