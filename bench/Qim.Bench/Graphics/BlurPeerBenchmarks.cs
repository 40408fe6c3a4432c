using BenchmarkDotNet.Attributes;
using Qim.Engine.Logging;

namespace Qim.Bench.Graphics;

/// <summary>
/// Frame time of a 1280×720 picture blurred by the dual blur with its default settings against a full-size
/// separable Gaussian whose sigma matches the dual blur best (least squared difference, before the run),
/// and against no blur at all. One operation is one frame (window opening spread over them alike). The GPU time of
/// each blur pass from timestamp queries and the SSIM are printed in each case's setup and clean-up.
/// Needs an X display (Xvfb will do).
/// </summary>
[MemoryDiagnoser]
public class BlurPeerBenchmarks
{
    private const int Frames = 120;
    private static readonly float[] s_sigmas = [16f, 24f, 32f, 40f, 48f, 56f, 64f, 72f, 80f, 96f, 112f];

    private float _sigma = 12f;

    [GlobalSetup]
    public void SetUp()
    {
        Log.ConsoleOutput = false;
        var dual = BlurStage.Run(new DualBlur(), 4, keepLast: true).LastFrame!;
        // Matched by least squares: SSIM alone keeps rising with the radius once both pictures are smooth.
        var best = (Sigma: 0f, Error: double.MaxValue, Ssim: 0.0);
        foreach (var sigma in s_sigmas)
        {
            var gaussian = BlurStage.Run(new GaussianBlurFeature(sigma), 4, keepLast: true).LastFrame!;
            var error = MeanSquaredError.Of(dual, gaussian);
            var ssim = Ssim.Mean(dual, gaussian);
            Console.WriteLine($"// dual blur against a Gaussian of sigma {sigma}: mean squared error {error:E3}, SSIM {ssim:F4}");
            if (error < best.Error) best = (sigma, error, ssim);
        }
        _sigma = best.Sigma;
        Console.WriteLine($"// matching Gaussian: sigma {best.Sigma} px, mean squared error {best.Error:E3}, SSIM {best.Ssim:F4}");
        foreach (var (name, feature) in new (string, Engine.Rendering.RendererFeature)[] { ("dual blur", new DualBlur()), ("gaussian", new GaussianBlurFeature(_sigma)) })
        {
            var timed = BlurStage.Run(feature, 60, measureGpu: true);
            foreach (var (scope, ms) in timed.GpuMilliseconds)
                if (scope.EndsWith("BlurPass", StringComparison.Ordinal))
                    Console.WriteLine($"// GPU time of {name} ({scope}): {ms / timed.GpuCounts[scope]:F3} ms per frame over {timed.GpuCounts[scope]} frames");
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public int SeparableGaussian() => BlurStage.Run(new GaussianBlurFeature(_sigma), Frames).Frames;

    [Benchmark(OperationsPerInvoke = Frames)]
    public int DualBlurDefaults() => BlurStage.Run(new DualBlur(), Frames).Frames;

    [Benchmark(OperationsPerInvoke = Frames)]
    public int NoBlur() => BlurStage.Run(null, Frames).Frames;
}
