/*
 * Compares the axes and variances that QimOBB finds with those numpy computes from the same
 * points. Each round makes a stretched and turned cloud, measures it through a mesh, then writes
 * the points to a text file for a Python script and parses what the script prints. The test runs
 * only where numpy can be imported, so the interpreter path is known by the time it is needed.
 */
using System.Globalization;
using System.Text;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Testing.Servers;

namespace Qim.Editor.Tests.Geometry;

/// <summary>The box axes of random point clouds against numpy's symmetric eigen-solver on the same points.</summary>
public sealed class PrincipalAxesAgainstNumpyTests : IDisposable
{
    private readonly TestWorld _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Each printed line holds one eigenvalue and then the three components of its vector, the
    /// layout Eigh parses. bias=True divides by the number of points, not by one less.
    /// </summary>
    private const string Script = """
        import sys, numpy as np
        p = np.loadtxt(sys.argv[1], dtype=np.float64).reshape(-1, 3)
        w, v = np.linalg.eigh(np.cov(p.T, bias=True))
        for k in range(3):
            print(repr(float(w[k])), *[repr(float(x)) for x in v[:, k]])
        """;

    [NeedsNumpyFact]
    public void Axes_and_variances_match_eigh_on_rotated_anisotropic_clouds()
    {
        // The fixed seed gives the same clouds on every run.
        var random = new Random(20270101);
        for (var cloud = 0; cloud < 6; cloud++)
        {
            var turn = Quat.Euler(random.NextSingle() * 360f, random.NextSingle() * 360f, random.NextSingle() * 360f);
            // The variances come out near 9, 2.25 and 0.25; values this far apart keep each axis
            // well defined.
            var spread = new Vec3(3f, 1.5f, 0.5f);
            var points = new Vec3[2000];
            for (var k = 0; k < points.Length; k++)
                points[k] = turn * Vec3.Scale(new Vec3(Normal(random), Normal(random), Normal(random)), spread);

            var node = _test.Spawn("cloud" + cloud);
            node.AddComponent<MeshFilter>().Mesh = new Mesh("cloud") { Vertices = points };
            var box = node.AddComponent<QimOBB>();
            box.Cal(false);

            var expected = Eigh(points);
            // Entry k of the variance diagonal belongs to axis k, so the two are paired before
            // matching.
            var ours = new[] { (box.Variances[0, 0], box.Axes[0]), (box.Variances[1, 1], box.Axes[1]), (box.Variances[2, 2], box.Axes[2]) };
            foreach (var (value, vector) in expected)
            {
                // Eigenvectors come unsorted and with either sign: match each of numpy's to ours by direction.
                var match = ours.MaxBy(o => MathF.Abs(Vec3.Dot(o.Item2, vector)));
                Assert.True(MathF.Abs(Vec3.Dot(match.Item2, vector)) > 0.9999f, $"cloud {cloud}: axis {vector} against {match.Item2}");
                // The tolerance is relative: a variance of 9 may differ by 0.009.
                Assert.True(MathF.Abs(match.Item1 - value) <= 1e-3f * value, $"cloud {cloud}: variance {value} against {match.Item1}");
            }
        }
    }

    /// <summary>
    /// Box-Muller transform. NextSingle can return 0 but not 1, so 1 - x keeps the logarithm away
    /// from zero.
    /// </summary>
    private static float Normal(Random random) =>
        MathF.Sqrt(-2f * MathF.Log(1f - random.NextSingle())) * MathF.Cos(2f * MathF.PI * random.NextSingle());

    private List<(float Value, Vec3 Vector)> Eigh(Vec3[] points)
    {
        var file = Path.Combine(_test.DataFolder, "points.txt");
        var text = new StringBuilder();
        // Invariant culture keeps the decimal point that numpy expects, and R writes digits that
        // read back as the same float.
        foreach (var p in points) text.Append(CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R} {p.Z:R}\n");
        File.WriteAllText(file, text.ToString());
        var script = Path.Combine(_test.DataFolder, "eigh.py");
        File.WriteAllText(script, Script);
        var output = ExternalTool.Run(NeedsNumpyFactAttribute.Python.Value!, [script, file], _test.DataFolder);
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
        {
            var f = line.Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            return (f[0], new Vec3(f[1], f[2], f[3]));
        }).ToList();
    }
}
