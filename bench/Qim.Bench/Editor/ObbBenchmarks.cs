using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Testing;

namespace Qim.Bench.Editor;

/// <summary>
/// The oriented bounding box of a random point cloud of 1k, 10k and 100k vertices: covariance of the world-space
/// vertices, Jacobi sweeps and the projection ranges. Beside it, in the same run and on the same points, numpy's
/// covariance plus numpy.linalg.eigh (one python process per size, timed inside it with timeit, best of 7 repeats of
/// many loops: the eigh side does no transform or range pass, so it is the lighter work). Columns: "Sweeps" to
/// converge, "numpy" time, "Max axis err" (1 - |cos| of the worst axis against eigh's).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class ObbBenchmarks
{
    private static readonly ConcurrentDictionary<int, (int Sweeps, double NumpyMicros, double AxisError)> Figures = new();

    private TestWorld? _test;
    private QimOBB? _box;

    [Params(1_000, 10_000, 100_000)]
    public int Vertices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _test = new TestWorld();
        var random = new Random(Vertices);
        var turn = Quat.Euler(20f, 35f, 50f);
        var points = new Vec3[Vertices];
        for (var k = 0; k < points.Length; k++)
            points[k] = turn * new Vec3(random.NextSingle() * 6f - 3f, random.NextSingle() * 2f - 1f, random.NextSingle() - 0.5f);
        var node = _test.Spawn("cloud");
        node.AddComponent<MeshFilter>().Mesh = new Mesh("cloud") { Vertices = points };
        _box = node.AddComponent<QimOBB>();
        _box.Cal(false);
        MathMatrixLib.JacobiMatrixs(_box.Covariance, out var sweeps);
        var (micros, axes) = Numpy(points);
        var ours = _box.Axes;
        var error = axes.Max(a => 1.0 - ours.Max(o => Math.Abs(Vec3.Dot(o, a))));
        Figures[Vertices] = (sweeps, micros, error);
    }

    [GlobalCleanup]
    public void Cleanup() => _test?.Dispose();

    [Benchmark(Description = "QimOBB.Cal")]
    public void Cal() => _box!.Cal(false);

    private static (double Micros, Vec3[] Axes) Numpy(Vec3[] points)
    {
        var folder = Directory.CreateTempSubdirectory("qim-bench-obb-").FullName;
        try
        {
            var file = Path.Combine(folder, "points.bin");
            var bytes = new byte[points.Length * 12];
            for (var k = 0; k < points.Length; k++)
            {
                BitConverter.TryWriteBytes(bytes.AsSpan(k * 12), points[k].X);
                BitConverter.TryWriteBytes(bytes.AsSpan(k * 12 + 4), points[k].Y);
                BitConverter.TryWriteBytes(bytes.AsSpan(k * 12 + 8), points[k].Z);
            }
            File.WriteAllBytes(file, bytes);
            const string script = """
                import sys, timeit, numpy as np
                p = np.fromfile(sys.argv[1], dtype=np.float32).reshape(-1, 3)
                def run():
                    return np.linalg.eigh(np.cov(p.T, bias=True))
                t = timeit.Timer(run)
                n, _ = t.autorange()
                best = min(t.repeat(repeat=7, number=n)) / n
                w, v = run()
                print(repr(best * 1e6))
                for k in range(3): print(*[repr(float(x)) for x in v[:, k]])
                """;
            var python = File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3";
            var info = new ProcessStartInfo(python, ["-c", script, file]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEnd();
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException("numpy peer failed (install python3-numpy): " + error);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var axes = lines.Skip(1).Select(l => l.Split(' ').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray())
                .Select(f => new Vec3(f[0], f[1], f[2])).ToArray();
            return (double.Parse(lines[0], CultureInfo.InvariantCulture), axes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddColumn(new Figure("Sweeps", f => f.Sweeps.ToString(CultureInfo.InvariantCulture)));
            AddColumn(new Figure("numpy cov+eigh", f => (f.NumpyMicros).ToString("0.0", CultureInfo.InvariantCulture) + " us"));
            AddColumn(new Figure("Max axis err", f => f.AxisError.ToString("0.0e0", CultureInfo.InvariantCulture)));
        }
    }

    private sealed class Figure(string name, Func<(int Sweeps, double NumpyMicros, double AxisError), string> format) : IColumn
    {
        public string Id => "obb-" + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => false;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => name;
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        // The figures are measured in the benchmark's own process; the summary runs in the host, so it reads them
        // again from a short setup of its own.
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var vertices = (int)benchmarkCase.Parameters["Vertices"];
            if (!Figures.TryGetValue(vertices, out var f))
            {
                var bench = new ObbBenchmarks { Vertices = vertices };
                bench.Setup();
                bench.Cleanup();
                f = Figures[vertices];
            }
            return format(f);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
