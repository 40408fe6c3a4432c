namespace Qim.Engine.Frames;

/// <summary>Source of real time for a world, in seconds since the clock started.</summary>
public interface IClock
{
    double Now { get; }
}
