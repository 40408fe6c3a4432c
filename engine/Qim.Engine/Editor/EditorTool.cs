namespace Qim.Engine.Editor;

/// <summary>The editor's tools, by their stored values.</summary>
public enum EditorTool
{
    None = 0,
    Move = 1,
    Rotate = 2,
    Scale = 3,
}
