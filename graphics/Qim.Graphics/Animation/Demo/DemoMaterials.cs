using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;

namespace Qim.Graphics.Animation.Demo;

/// <summary>The demo's materials: a lit body coloured by its vertices, and flat colours for hands and targets.</summary>
internal sealed class DemoMaterials(World world)
{
    /// <summary>Flat colours the window test looks for.</summary>
    public static readonly Color4 HandColor = new(1f, 0.85f, 0f);
    public static readonly Color4 TargetColor = new(1f, 0f, 1f);

    public Material Body { get; } = new(ShaderLibrary.Of(world).Find(BuiltinShaderSource.Standard)) { Color = Color4.White };

    public Material Hand { get; } = new(ShaderLibrary.Of(world).Find(BuiltinShaderSource.UnlitColor)) { Color = HandColor };

    public Material Target { get; } = new(ShaderLibrary.Of(world).Find(BuiltinShaderSource.UnlitColor)) { Color = TargetColor };
}
