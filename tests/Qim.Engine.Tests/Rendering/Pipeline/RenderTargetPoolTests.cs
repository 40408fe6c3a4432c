/*
 * Checks how RenderTargetPool lends targets by shader property id, takes them back and frees those
 * left unused. A target is held under an id until it is released or the id asks for another
 * descriptor, and then it waits among the free ones for a matching request. EndFrame counts the
 * waiting time and passes expired targets to a callback, so the pool is tested here without a
 * device.
 */
using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Rendering.Pipeline;

public sealed class RenderTargetPoolTests
{
    private static readonly int s_a = ShaderIds.Of("_PoolA");
    private static readonly int s_b = ShaderIds.Of("_PoolB");

    [Fact]
    public void An_id_keeps_its_target_for_the_same_descriptor_and_swaps_it_for_another()
    {
        var pool = new RenderTargetPool();
        var small = new RenderTargetDescriptor(64, 32);
        var first = pool.Get(s_a, small);
        Assert.Same(first, pool.Get(s_a, small));
        Assert.Equal("_PoolA", first.Name);

        // Asking for 128 x 64 under an id that holds 64 x 32 moves the old target to the free
        // list, hence a free count of 1 without any Release call.
        var large = pool.Get(s_a, small.WithSize(128, 64));
        Assert.NotSame(first, large);
        Assert.Equal(1, pool.FreeCount);
        // The swapped-out target is lent again to whoever asks for its descriptor.
        Assert.Same(first, pool.Get(s_b, small));
        // A lent target takes the name of its new id, so the same object is now called "_PoolB".
        Assert.Equal("_PoolB", first.Name);
        Assert.Equal([s_a, s_b], pool.ReleaseAll());
        // ReleaseAll has already let go of the id, and releasing an id that holds nothing returns
        // false instead of throwing.
        Assert.False(pool.Release(s_a));
    }

    [Fact]
    public void Free_targets_unused_for_a_few_frames_are_freed_and_held_ones_never()
    {
        var pool = new RenderTargetPool();
        var freed = new List<RenderTarget>();
        var held = pool.Get(s_a, new RenderTargetDescriptor(8, 8));
        var given = pool.Get(s_b, new RenderTargetDescriptor(4, 4));
        pool.Release(s_b);
        // The released target survives KeepFrames calls of EndFrame and goes on the next one. The
        // held target goes through the same calls and stays.
        for (var i = 0; i < RenderTargetPool.KeepFrames; i++) pool.EndFrame(freed.Add);
        Assert.Empty(freed);
        pool.EndFrame(freed.Add);
        Assert.Equal([given], freed);
        Assert.Same(held, pool.Find(s_a));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    public void A_target_without_pixels_is_refused_with_its_name(int width, int height)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTargetPool().Get(s_a, new RenderTargetDescriptor(width, height)));
        // The id's name in the message tells which request had the bad size.
        Assert.Contains("'_PoolA'", e.Message);
        Assert.Throws<ArgumentException>(() => new RenderTarget(new RenderTargetDescriptor(4, 4, 0, HasColor: false)));
    }
}
