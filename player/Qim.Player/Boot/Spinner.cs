using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Player.Boot;

/// <summary>Turns its object steadily about its own axes, in degrees per second of game time.</summary>
public sealed class Spinner : Component
{
    public Vec3 DegreesPerSecond = new(0f, 40f, 0f);

    protected override void OnFrame()
    {
        var step = DegreesPerSecond * World.Time.Delta;
        Transform.LocalRotation = Transform.LocalRotation * Quat.Euler(step);
    }
}
