/*
 * Loads shaders by name through a fresh GraphicsShaderSource and compares them with what the
 * rendering features rely on: the names and order of the passes, the GLSL version that opens each
 * vertex source, and the blend, depth and cull state. The tests set up no world or window
 * themselves.
 */
using Qim.Engine.Rendering;
using Qim.Rendering;

namespace Qim.Graphics.Tests.Features;

public sealed class ShaderContentTests
{
    [Theory]
    // The pass indices the features draw and blit with must exist.
    [InlineData(DualBlur.ShaderName, new[] { "Down", "Up" })]
    [InlineData(OverDraw.ShaderName, new[] { "Heat" })]
    [InlineData(AvatarIconOutline.DefaultShader, new[] { "Mask", "MaskVisible", "Copy", "Blur", "Fill", "Composite" })]
    [InlineData(ColliderModeMaterials.ShaderName, new[] { "Fill" })]
    public void Every_feature_shader_reads_with_the_passes_its_feature_uses(string name, string[] passes)
    {
        var shader = new GraphicsShaderSource().TryLoad(name);
        Assert.NotNull(shader);
        // The comparison is ordered, so swapping two passes fails as surely as renaming one:
        // DualBlur must have Down at index 0 and Up at 1.
        Assert.Equal(passes, shader.Passes.Select(p => p.Name));
        Assert.All(shader.Passes, p => Assert.StartsWith("#version 330", p.VertexSource));
    }

    [Fact]
    public void The_overdraw_heat_adds_and_the_collider_fill_blends_without_writing_depth()
    {
        var source = new GraphicsShaderSource();
        var heat = source.TryLoad(OverDraw.ShaderName)!.Passes[0];
        Assert.Equal((BlendMode.Additive, CompareFunction.Disabled, false, CullMode.Off), (heat.Blend, heat.DepthTest, heat.DepthWrite, heat.Cull));
        var fill = source.TryLoad(ColliderModeMaterials.ShaderName)!;
        Assert.Equal((BlendMode.Alpha, false, RenderQueues.Transparent), (fill.Passes[0].Blend, fill.Passes[0].DepthWrite, fill.RenderQueue));
        // A name this source does not hold gives null, not an exception.
        Assert.Null(source.TryLoad("Standard"));
    }
}
