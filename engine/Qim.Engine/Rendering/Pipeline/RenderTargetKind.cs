namespace Qim.Engine.Rendering;

/// <summary>What a <see cref="RenderTargetId"/> points at.</summary>
public enum RenderTargetKind
{
    /// <summary>Nothing: leaves the depth of a target change unset.</summary>
    None = 0,
    /// <summary>The colour target of the camera being drawn (its off-screen picture, or the window).</summary>
    CameraColor = 1,
    /// <summary>The depth of the camera being drawn.</summary>
    CameraDepth = 2,
    /// <summary>Whatever target is bound when the command runs.</summary>
    Active = 3,
    /// <summary>A temporary target obtained under a shader property id.</summary>
    Temporary = 4,
    /// <summary>A render target object given directly.</summary>
    Target = 5,
}
