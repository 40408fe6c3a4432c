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
    SetRenderTarget,
    Blit,
    SetStateOverride,
    FreeRenderTarget,
    /// <summary>A command buffer command the pipeline ran (in <see cref="RecordedCommand.Pipeline"/>).</summary>
    PipelineCommand,
}
