namespace Qim.Engine.Rendering;

/// <summary>
/// What a pass knows of the camera being drawn: the camera, its view, the descriptor of its colour target (the
/// camera's pixel size, with a depth-stencil buffer) and the screen's size, which may differ from it.
/// A value type: features and passes get copies.
/// </summary>
public readonly record struct RenderingData(Camera Camera, CameraView View, RenderTargetDescriptor CameraTarget, int ScreenWidth, int ScreenHeight, int Frame);
