using Qim.Engine.Rendering;

namespace Qim;

/// <summary>
/// Blurs the camera's picture in place with a dual-filter pyramid: downsampled level by level with shader pass 0
/// and upsampled back with pass 1 of "QIM/PostProcess/DualBlur", both reading the global "_Offset". The one pass
/// runs for every camera; no base event is raised.
/// </summary>
public sealed partial class DualBlur : QimRenderFeature
{
    public const string ShaderName = "QIM/PostProcess/DualBlur";

    public sealed class Settings
    {
        /// <summary>Sample offset, in texels of the level read.</summary>
        public float Offset = 2.5f;
        /// <summary>The first level is the screen size shifted right by this many bits.</summary>
        public int Downsample = 4;
        /// <summary>Pyramid levels, 1 to 16.</summary>
        public int Iteration = 2;
        /// <summary>When the pass runs (not raised to a minimum).</summary>
        public PassEvent RenderPassEvent = PassEvent.AfterTransparents;
        /// <summary>Filled with a material of the blur shader on first use when missing.</summary>
        public Material? BlurMaterial;
    }

    public Settings m_settings = new();

    public DualBlurPass? m_ScriptablePass;

    public override void Create()
    {
        m_ScriptablePass = new DualBlurPass { settings = m_settings, Event = m_settings.RenderPassEvent };
    }

    public override void AddRenderPasses(CameraPipeline renderer, in RenderingData data)
    {
        if (m_ScriptablePass is not { } pass) return;
        pass.Setup(renderer.CameraColorTarget);
        renderer.EnqueuePass(pass);
    }
}
