using Qim.Engine.Mathematics;

namespace Qim.Engine.Tests.Mathematics;

public sealed class ColorAndScalarTests
{
    [Theory]
    [InlineData("#FF0000", true, 0xFF0000FFu)]
    [InlineData("#00ff0080", true, 0x00FF0080u)]
    [InlineData("#12345678", true, 0x12345678u)]
    [InlineData("FF0000", false, 0u)]
    [InlineData("#FF00", false, 0u)]
    [InlineData("#GG0000", false, 0u)]
    [InlineData("#FF0000F", false, 0u)]
    [InlineData("", false, 0u)]
    [InlineData(null, false, 0u)]
    public void TryParseHtml_reads_six_or_eight_hex_digits(string? text, bool ok, uint rgba)
    {
        Assert.Equal(ok, Color4.TryParseHtml(text, out var color));
        Assert.Equal(rgba, color.ToRgba32());
    }

    [Fact]
    public void Rgba32_round_trips_bytes_and_clamps_out_of_range_channels()
    {
        Assert.Equal(0x80402010u, Color4.FromRgba32(0x80402010u).ToRgba32());
        Assert.Equal(0xFF00FFFFu, new Color4(2f, -1f, 1f).ToRgba32());
        Assert.Equal("#FFFF00FF", Color4.Yellow.ToHtml());
    }

    [Fact]
    public void Color_lerp_clamps_and_operators_work_per_channel()
    {
        Assert.True(Color4.Lerp(Color4.Black, Color4.White, 0.5f) == Color4.Gray);
        Assert.True(Color4.Lerp(Color4.Black, Color4.White, 4f) == Color4.White);
        Assert.True(Color4.Red * Color4.Yellow == Color4.Red);
        Assert.Equal(new Color4(1f, 0f, 1f, 2f), Color4.Red + Color4.Blue);
    }

    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, -180f)]
    [InlineData(0f, 720f, 0f)]
    public void DeltaAngle_gives_the_shortest_signed_turn(float current, float target, float expected)
    {
        MathAssert.Near(expected, MathX.DeltaAngle(current, target));
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    public void Repeat_wraps_into_the_range(float t, float length, float expected)
    {
        MathAssert.Near(expected, MathX.Repeat(t, length), 1e-4f);
    }

    [Fact]
    public void Scalar_interpolation_helpers()
    {
        Assert.Equal(0.25f, MathX.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, MathX.InverseLerp(10f, 20f, 99f));
        Assert.Equal(0f, MathX.InverseLerp(5f, 5f, 5f));
        Assert.Equal(20f, MathX.Lerp(10f, 20f, 3f));
        Assert.Equal(5f, MathX.MoveTowards(0f, 10f, 5f));
        Assert.Equal(10f, MathX.MoveTowards(8f, 10f, 5f));
        Assert.Equal(0.5f, MathX.SmoothStep(0f, 1f, 0.5f));
        Assert.True(MathX.Approximately(1000f, 1000.0005f));
        Assert.False(MathX.Approximately(1f, 1.0001f));
    }
}
