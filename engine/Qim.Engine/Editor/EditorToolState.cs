namespace Qim.Engine.Editor;

/// <summary>The editor's current tool and the notices handles give it.</summary>
public sealed class EditorToolState
{
    public EditorTool Current { get; set; } = EditorTool.Move;

    /// <summary>Raised when a handle was clicked (pressed and released without a real drag).</summary>
    public event Action<EditorHandle>? HandleClicked;

    public void NotifyHandleClicked(EditorHandle handle) => HandleClicked?.Invoke(handle);
}
