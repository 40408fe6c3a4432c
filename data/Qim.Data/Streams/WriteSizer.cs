namespace Qim;

/// <summary>
/// Follows a run of writes by their sizes alone, through the stream's growth rule, without storing a byte: after
/// the run, <see cref="BufferSize"/> is the length the stream's buffer would have grown to and <see cref="End"/> the
/// number of bytes written; <see cref="Overflowed"/> says that a write would have failed for want of room.
/// </summary>
internal struct WriteSizer(long bufferSize, long maxBufferSize)
{
    public long BufferSize { get; private set; } = bufferSize;

    public long End { get; private set; }

    public bool Overflowed { get; private set; }

    public readonly long MaxBufferSize => maxBufferSize;

    /// <summary>One room check of <paramref name="size"/> bytes and the write that follows it.</summary>
    public void Add(int size)
    {
        if (Overflowed)
            return;
        long need = End + size;
        if (need > BufferSize)
        {
            long grown = BinaryStream.GrownSize(BufferSize, size, MaxBufferSize);
            if (need > grown)
            {
                Overflowed = true;
                return;
            }
            BufferSize = grown;
        }
        End = need;
    }

    /// <summary>A string of <paramref name="utf8Count"/> bytes: its count, then (when there are any) its bytes.</summary>
    public void AddString(int utf8Count)
    {
        Add(4);
        if (utf8Count > 0)
            Add(utf8Count);
    }
}
