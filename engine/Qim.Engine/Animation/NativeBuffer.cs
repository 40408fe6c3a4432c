using System.Runtime.CompilerServices;

namespace Qim.Engine.Animation;

/// <summary>
/// A fixed-length array of unmanaged values in unmanaged memory that lives until <see cref="Dispose"/>. The value is a
/// small ticket: every copy refers to the same memory, so job data that holds one sees writes made through any other
/// copy. After dispose every copy throws <see cref="ObjectDisposedException"/> instead of touching freed memory.
/// The default value is an empty buffer that was never allocated (length 0, nothing to dispose).
/// Reads and writes are not synchronised: the main thread writes outside animation evaluation, jobs during it.
/// </summary>
public readonly unsafe struct NativeBuffer<T> : IDisposable where T : unmanaged
{
    private readonly int _slot;
    private readonly int _generation;

    private NativeBuffer(int slot, int generation)
    {
        _slot = slot;
        _generation = generation;
    }

    /// <summary>Allocates <paramref name="length"/> entries, zeroed unless <paramref name="clear"/> is false.</summary>
    public static NativeBuffer<T> Allocate(int length, bool clear = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var bytes = (nuint)length * (nuint)sizeof(T);
        var slot = NativeBufferSlots.Take(bytes, length, clear, out var generation);
        return new NativeBuffer<T>(slot, generation);
    }

    /// <summary>Allocates a buffer holding a copy of <paramref name="values"/>.</summary>
    public static NativeBuffer<T> From(ReadOnlySpan<T> values)
    {
        var buffer = Allocate(values.Length, clear: false);
        values.CopyTo(buffer.AsSpan());
        return buffer;
    }

    /// <summary>True while the memory is allocated (false for the default value and after dispose).</summary>
    public bool IsCreated => _generation != 0 && NativeBufferSlots.IsLive(_slot, _generation);

    /// <summary>Number of entries; 0 for a buffer never allocated. Throws once disposed.</summary>
    public int Length => _generation == 0 ? 0 : NativeBufferSlots.Get(_slot, _generation)->Length;

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            var entry = Entry();
            if ((uint)index >= (uint)entry->Length)
                throw new IndexOutOfRangeException($"index {index} is outside the {entry->Length} entries of the native buffer");
            return ref ((T*)entry->Data)[index];
        }
    }

    public Span<T> AsSpan()
    {
        if (_generation == 0) return [];
        var entry = NativeBufferSlots.Get(_slot, _generation);
        return new Span<T>(entry->Data, entry->Length);
    }

    /// <summary>Frees the memory; every copy is disposed with it. Disposing twice, or the default value, does nothing.</summary>
    public void Dispose()
    {
        if (_generation != 0) NativeBufferSlots.Release(_slot, _generation);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private NativeBufferSlots.Slot* Entry()
    {
        if (_generation == 0) throw new IndexOutOfRangeException("the native buffer was never allocated (length 0)");
        return NativeBufferSlots.Get(_slot, _generation);
    }

    public override string ToString() => _generation == 0 ? "NativeBuffer (none)" : IsCreated ? $"NativeBuffer[{Length}]" : "NativeBuffer (disposed)";
}
