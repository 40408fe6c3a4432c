namespace Qim.Engine.Rendering;

/// <summary>What a camera does with its viewport before drawing.</summary>
public enum CameraClearMode
{
    /// <summary>Fills it with the background colour and clears depth.</summary>
    Color = 0,
    /// <summary>Keeps the picture of the cameras drawn before, clears depth only (an overlay camera).</summary>
    DepthOnly = 1,
    /// <summary>Clears nothing.</summary>
    Nothing = 2,
}
