/*
 * Feeds FrameTime hand-picked clock readings in seconds and checks how scale and cap shape the
 * game delta.
 */
using Qim.Engine.Frames;

namespace Qim.Engine.Tests.Frames;

public sealed class FrameTimeTests
{
    [Fact]
    public void Game_time_is_scaled_and_capped_while_real_time_is_not()
    {
        var time = new FrameTime();
        time.Begin(0);
        time.Begin(0.1);
        Assert.Equal(0.1f, time.Delta, 5);
        time.Scale = 0;
        time.Begin(0.2);
        Assert.Equal(0f, time.Delta);
        Assert.Equal(0.1f, time.UnscaledDelta, 5);
        time.Scale = 1;
        // Five seconds pass since 0.2, so the delta is cut to MaxDelta while real time still reads
        // 5.2.
        time.Begin(5.2);
        Assert.Equal(time.MaxDelta, time.Delta, 5);
        Assert.Equal(5.2, time.RealTimeSinceStart, 5);
        Assert.Equal(4, time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.Scale = -1);
    }
}
