using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace QimModule;

/// <summary>Turns its object steadily about its own axes, in degrees per second of game time.</summary>
public sealed class Spin : Component
{
    public Vec3 DegreesPerSecond = new(0f, 45f, 0f);

    protected override void OnFrame() => Transform.LocalRotation = Transform.LocalRotation * Quat.Euler(DegreesPerSecond * World.Time.Delta);
}
