using System.Diagnostics;

namespace Qim.Engine.Frames;

/// <summary>The wall clock of the running player.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
