using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim;

/// <summary>The on and off materials of the collider-mode view: colliders that take part in green, the others in grey, both see-through.</summary>
public static class ColliderModeMaterials
{
    public const string ShaderName = "QIM/ColliderMode";

    public static readonly Color4 OnColor = new(0.25f, 0.9f, 0.35f, 0.6f);

    public static readonly Color4 OffColor = new(0.55f, 0.57f, 0.62f, 0.45f);

    public static Material On() => new(Shader.Find(ShaderName)) { Name = "collider on", Color = OnColor };

    public static Material Off() => new(Shader.Find(ShaderName)) { Name = "collider off", Color = OffColor };
}
