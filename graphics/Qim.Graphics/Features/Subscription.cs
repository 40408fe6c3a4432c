namespace Qim;

/// <summary>
/// Lock-free joining and leaving of a process-wide event: build the new list from the one read and store it with a
/// compare-and-swap, starting again when another thread changed it in between. Leaving drops the last occurrence.
/// </summary>
internal static class Subscription
{
    public static void Add<T>(ref T? field, T? handler) where T : Delegate
    {
        if (handler is null) return;
        T? seen, made;
        do
        {
            seen = Volatile.Read(ref field);
            made = (T?)Delegate.Combine(seen, handler);
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, made, seen), seen));
    }

    public static void Remove<T>(ref T? field, T? handler) where T : Delegate
    {
        if (handler is null) return;
        T? seen, made;
        do
        {
            seen = Volatile.Read(ref field);
            made = (T?)Delegate.Remove(seen, handler);
            if (ReferenceEquals(made, seen)) return;
        }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, made, seen), seen));
    }
}
