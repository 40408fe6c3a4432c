using Qim.Engine.Rendering;

namespace Qim.Bench.Graphics;

/// <summary>
/// Mean structural similarity of two pictures' luma (Rec. 601 weights, values 0..1), over 8×8 windows sliding one
/// pixel at a time, with the usual constants (0.01² and 0.03²). Window sums come from summed-area tables.
/// </summary>
internal static class Ssim
{
    public static double Mean(Texture a, Texture b)
    {
        if (a.Width != b.Width || a.Height != b.Height) throw new ArgumentException($"pictures of {a.Width}x{a.Height} and {b.Width}x{b.Height}");
        int w = a.Width, h = a.Height;
        var x = Luma(a);
        var y = Luma(b);
        var sx = Table(w, h, i => x[i]);
        var sy = Table(w, h, i => y[i]);
        var sxx = Table(w, h, i => x[i] * x[i]);
        var syy = Table(w, h, i => y[i] * y[i]);
        var sxy = Table(w, h, i => x[i] * y[i]);
        const int n = 8;
        const double c1 = 0.01 * 0.01, c2 = 0.03 * 0.03;
        double total = 0;
        long windows = 0;
        for (var top = 0; top + n <= h; top++)
            for (var left = 0; left + n <= w; left++)
            {
                double count = n * n;
                var mx = Sum(sx, w, left, top, n) / count;
                var my = Sum(sy, w, left, top, n) / count;
                var vx = Sum(sxx, w, left, top, n) / count - mx * mx;
                var vy = Sum(syy, w, left, top, n) / count - my * my;
                var cov = Sum(sxy, w, left, top, n) / count - mx * my;
                total += (2 * mx * my + c1) * (2 * cov + c2) / ((mx * mx + my * my + c1) * (vx + vy + c2));
                windows++;
            }
        return total / windows;
    }

    private static double[] Luma(Texture t)
    {
        var pixels = t.Pixels;
        var result = new double[t.Width * t.Height];
        for (var i = 0; i < result.Length; i++)
            result[i] = (0.299 * pixels[i * 4] + 0.587 * pixels[i * 4 + 1] + 0.114 * pixels[i * 4 + 2]) / 255.0;
        return result;
    }

    /// <summary>Summed-area table with a zero row and column in front: entry (x, y) holds the sum above and left of pixel (x, y).</summary>
    private static double[] Table(int w, int h, Func<int, double> value)
    {
        var table = new double[(w + 1) * (h + 1)];
        for (var y = 0; y < h; y++)
        {
            double row = 0;
            for (var x = 0; x < w; x++)
            {
                row += value(y * w + x);
                table[(y + 1) * (w + 1) + x + 1] = table[y * (w + 1) + x + 1] + row;
            }
        }
        return table;
    }

    private static double Sum(double[] table, int w, int left, int top, int n)
    {
        var stride = w + 1;
        return table[(top + n) * stride + left + n] - table[top * stride + left + n] - table[(top + n) * stride + left] + table[top * stride + left];
    }
}
