namespace Qim.Engine.Frames;

/// <summary>
/// Time as seen by one frame; every value is in seconds and stays constant for the whole frame.
/// Game time is scaled by <see cref="Scale"/>; real time is not.
/// </summary>
public sealed class FrameTime
{
    private float _scale = 1f;

    /// <summary>Longest step game time takes in one frame, so a stall does not teleport the game.</summary>
    public float MaxDelta { get; set; } = 1f / 3f;

    /// <summary>Game-time step of this frame (scaled, capped by <see cref="MaxDelta"/>).</summary>
    public float Delta { get; private set; }

    /// <summary>Real-time step of this frame.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Game time since start (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the world started, read at the start of this frame.</summary>
    public double RealTimeSinceStart { get; private set; }

    /// <summary>Number of frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 pauses it. Takes effect from the next frame.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be finite and not negative");
            _scale = value;
        }
    }

    internal void Begin(double realNow)
    {
        var realDelta = FrameCount == 0 ? 0 : Math.Max(0, realNow - RealTimeSinceStart);
        FrameCount++;
        RealTimeSinceStart = realNow;
        UnscaledDelta = (float)realDelta;
        Delta = (float)Math.Min(realDelta, MaxDelta) * _scale;
        Time += Delta;
    }
}
