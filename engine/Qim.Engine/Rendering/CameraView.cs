using Qim.Engine.Mathematics;
using Qim.Engine.UI;

namespace Qim.Engine.Rendering;

/// <summary>
/// What a device needs of a camera to draw through it: its matrices, where it is, and the part of the screen it
/// covers (pixels, top-left origin, y down). <see cref="Name"/> is the camera node's name, for captures and profiling.
/// </summary>
public readonly record struct CameraView(string Name, Mat4 WorldToView, Mat4 ViewToClip, Vec3 Position, PixelRect Viewport)
{
    /// <summary>World to clip space: the projection applied after the view matrix.</summary>
    public Mat4 WorldToClip => ViewToClip * WorldToView;
}
