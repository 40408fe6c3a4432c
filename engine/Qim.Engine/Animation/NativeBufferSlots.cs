using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Qim.Engine.Animation;

/// <summary>
/// The table behind <see cref="NativeBuffer{T}"/>: one slot per live buffer with its memory, length and generation.
/// A disposed slot gets a new generation, so stale copies of a buffer are caught rather than reading freed memory.
/// Slots sit in fixed blocks that are never moved or freed, so worker threads can read them while the main thread
/// allocates more.
/// </summary>
internal static unsafe class NativeBufferSlots
{
    internal struct Slot
    {
        public void* Data;
        public int Length;
        public int Generation;
    }

    private const int BlockShift = 10;
    private const int BlockSize = 1 << BlockShift;
    private const int MaxBlocks = 4096;

    private static readonly Slot*[] s_blocks = new Slot*[MaxBlocks];
    private static readonly Stack<int> s_free = new();
    private static readonly Lock s_gate = new();
    private static int s_used;
    private static int s_nextGeneration;

    public static int Take(nuint bytes, int length, bool clear, out int generation)
    {
        lock (s_gate)
        {
            int slot;
            if (s_free.Count > 0) slot = s_free.Pop();
            else
            {
                slot = s_used++;
                var block = slot >> BlockShift;
                if (block >= MaxBlocks) throw new OutOfMemoryException("too many native buffers are alive at once");
                if (s_blocks[block] is null) s_blocks[block] = (Slot*)NativeMemory.AllocZeroed(BlockSize, (nuint)sizeof(Slot));
            }
            var entry = At(slot);
            // One byte at least, so a zero-length buffer still owns distinct memory and counts as created.
            entry->Data = clear ? NativeMemory.AllocZeroed(bytes == 0 ? 1 : bytes) : NativeMemory.Alloc(bytes == 0 ? 1 : bytes);
            entry->Length = length;
            generation = ++s_nextGeneration == 0 ? ++s_nextGeneration : s_nextGeneration;
            entry->Generation = generation;
            return slot;
        }
    }

    public static bool IsLive(int slot, int generation) => At(slot)->Generation == generation;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Slot* Get(int slot, int generation)
    {
        var entry = At(slot);
        if (entry->Generation != generation) throw new ObjectDisposedException("NativeBuffer", "the native buffer was disposed");
        return entry;
    }

    public static void Release(int slot, int generation)
    {
        lock (s_gate)
        {
            var entry = At(slot);
            if (entry->Generation != generation) return;
            NativeMemory.Free(entry->Data);
            entry->Data = null;
            entry->Length = 0;
            entry->Generation = -1;
            s_free.Push(slot);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Slot* At(int slot) => s_blocks[slot >> BlockShift] + (slot & (BlockSize - 1));
}
