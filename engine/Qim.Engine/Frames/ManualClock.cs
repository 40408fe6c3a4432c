namespace Qim.Engine.Frames;

/// <summary>A clock that only moves when told to; tests step worlds with it.</summary>
public sealed class ManualClock : IClock
{
    private double _now;

    public double Now => Volatile.Read(ref _now);

    /// <summary>Moves the clock forward by <paramref name="seconds"/> (never backwards).</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "a clock cannot go backwards");
        Volatile.Write(ref _now, _now + seconds);
    }
}
