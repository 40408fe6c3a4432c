using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Rendering;

/// <summary>
/// A directional light, like the sun: its rays travel along its node's forward and light every lit object
/// equally wherever it is. The brightest enabled light lights the scene.
/// </summary>
public sealed class Light : Component
{
    public Color4 Color = new(1f, 0.96f, 0.9f);

    /// <summary>Multiplier of <see cref="Color"/>; the lit colour is colour times intensity.</summary>
    public float Intensity = 1f;

    /// <summary>The way the light's rays travel, in world space.</summary>
    public Vec3 Direction => Transform.Forward;

    protected internal override void OnEnabled() => RenderSystem.Of(World).AddLight(this);

    protected internal override void OnDisabled() => RenderSystem.Of(World).RemoveLight(this);
}
