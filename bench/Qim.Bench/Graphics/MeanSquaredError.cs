/*
 * Walks both pixel arrays in step, so equal pictures give 0 and black against white gives 1.
 */
using Qim.Engine.Rendering;

namespace Qim.Bench.Graphics;

/// <summary>Mean squared difference of two pictures' red, green and blue values (0..1).</summary>
internal static class MeanSquaredError
{
    public static double Of(Texture a, Texture b)
    {
        if (a.Width != b.Width || a.Height != b.Height) throw new ArgumentException($"pictures of {a.Width}x{a.Height} and {b.Width}x{b.Height}");
        ReadOnlySpan<byte> p = a.Pixels, q = b.Pixels;
        double sum = 0;
        for (var i = 0; i < p.Length; i += 4)
            for (var c = 0; c < 3; c++)
            {
                var d = (p[i + c] - q[i + c]) / 255.0;
                sum += d * d;
            }
        // Four bytes a pixel, three of them counted: a 2-pixel picture has 8 bytes and divides by
        // 6.
        return sum / (p.Length / 4 * 3);
    }
}
