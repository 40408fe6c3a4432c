/*
 * Checks who may still use a NativeBuffer once it or one of its copies is disposed. The buffer is
 * a value, so assignment copies only the handle, and these tests hold on to old handles to see
 * that they throw instead of reading freed or reused memory.
 */
using Qim.Engine.Animation;

namespace Qim.Engine.Tests.Animation;

public sealed class NativeBufferTests
{
    [Fact]
    public void Copies_share_the_memory_and_are_all_disposed_with_one()
    {
        var a = NativeBuffer<int>.Allocate(3);
        var b = a;
        b[1] = 42;
        Assert.Equal(42, a[1]);
        Assert.Equal(3, a.Length);
        a.Dispose();
        Assert.False(b.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => b[0]);
        Assert.Throws<ObjectDisposedException>(() => b.Length);
        // Disposing again through another copy must pass quietly.
        b.Dispose();
    }

    [Fact]
    public void A_new_buffer_in_a_freed_slot_does_not_revive_old_copies()
    {
        var old = NativeBuffer<long>.Allocate(2);
        old.Dispose();
        using var fresh = NativeBuffer<long>.Allocate(2);
        Assert.True(fresh.IsCreated);
        // The old handle must keep throwing even when the new buffer has taken over its slot.
        Assert.Throws<ObjectDisposedException>(() => old[0]);
    }

    [Fact]
    public void The_default_buffer_is_empty_and_indices_outside_throw()
    {
        var none = default(NativeBuffer<float>);
        Assert.Equal(0, none.Length);
        Assert.False(none.IsCreated);
        none.Dispose();
        using var buffer = NativeBuffer<float>.From([1f, 2f]);
        Assert.Equal([1f, 2f], buffer.AsSpan().ToArray());
        Assert.Throws<IndexOutOfRangeException>(() => buffer[2]);
        Assert.Throws<IndexOutOfRangeException>(() => buffer[-1]);
        Assert.Throws<IndexOutOfRangeException>(() => none[0]);
    }
}
