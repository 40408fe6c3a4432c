namespace Qim.Engine.Rendering;

/// <summary>Which device call a <see cref="RecordedCommand"/> stands for.</summary>
public enum RecordedCommandKind
{
    BeginFrame,
    EndFrame,
    SetCamera,
    Clear,
    SetGlobals,
    DrawMesh,
    DrawUi,
    UploadMesh,
    FreeMesh,
    UploadTexture,
    FreeTexture,
    CompileShader,
    ReadPixels,
}
