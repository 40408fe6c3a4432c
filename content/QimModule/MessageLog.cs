namespace QimModule;

/// <summary>
/// The last few lines of a running log, newest last; older lines drop off, so it never grows past its capacity, and a
/// long line is cut to <see cref="MaxLineLength"/> characters so it stays inside its panel.
/// </summary>
public sealed class MessageLog(int capacity)
{
    public const int MaxLineLength = 72;

    private readonly Queue<string> _lines = new(capacity);

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity), "the capacity must be at least 1");

    public int Count => _lines.Count;

    /// <summary>Every line, in order, one per text line.</summary>
    public string Text => string.Join('\n', _lines);

    public void Add(string line)
    {
        if (_lines.Count == Capacity) _lines.Dequeue();
        // One entry is one line of the display: a message that holds line breaks is shown on one line.
        var one = line.ReplaceLineEndings(" ");
        _lines.Enqueue(one.Length <= MaxLineLength ? one : string.Concat(one.AsSpan(0, MaxLineLength - 1), "…"));
    }
}
