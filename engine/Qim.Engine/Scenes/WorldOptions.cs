using Qim.Engine.Frames;

namespace Qim.Engine.Scenes;

/// <summary>How a world is set up: its clock (the wall clock by default; tests pass a <see cref="ManualClock"/>).</summary>
public sealed class WorldOptions
{
    public IClock Clock { get; init; } = new SystemClock();
}
