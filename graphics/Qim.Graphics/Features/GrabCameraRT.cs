using Qim.Engine.Rendering;

namespace Qim;

/// <summary>A feature of settings only: the game code's pass that grabs the camera's picture reads them.</summary>
public sealed class GrabCameraRT : QimRenderFeature
{
    /// <summary>When the game code's grab pass runs.</summary>
    public sealed class Settings
    {
        public PassEvent RenderPassEvent = PassEvent.AfterTransparents;
    }

    public Settings m_settings = new();

    public Material? BlitMaterial;
}
