using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim;

/// <summary>A feature of settings only: the game code's edge and pixel passes read them.</summary>
public sealed class PostProcessPixelFeature : QimRenderFeature
{
    public sealed class EdgeSettings
    {
        public string PassTag = "EdgePass";
        public Material? MaskMat;
        public Material? EdgeMat;
        public Color4 EdgeColor = new(0.2735849f, 0.143143f, 0.05807228f, 1f);
        public PassEvent RenderPassEvent = PassEvent.AfterTransparents;
        public RenderQueueType RenderQueueType = RenderQueueType.All;
        /// <summary>One bit per layer; no layer by default.</summary>
        public int LayerMask;
        public string[]? PassNames;
    }

    public sealed class PixelSettings
    {
        public PassEvent RenderPassEvent = PassEvent.AfterTransparents;
    }

    public EdgeSettings edgeSettings = new();

    public PixelSettings pixelSettings = new();
}
