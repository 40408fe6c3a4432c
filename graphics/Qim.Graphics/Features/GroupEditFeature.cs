using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim;

/// <summary>A feature of settings only: the game code's group-edit outline passes read them.</summary>
public sealed class GroupEditFeature : QimRenderFeature
{
    public sealed class Settings
    {
        public Material? outlineMat;
        public Material? groupEditMaskMat;
        public float BlurSize = 1.5f;
        public Color4 OutlineColor = new(1f, 0f, 0f, 0.05f);
        public Color4 MarkedOutlineColor = new(1f, 1f, 0f, 1f);
        public int RendererMaxCount = 500;
        public float Downsample = 3.0f;
    }

    public Settings m_settings = new();
}
