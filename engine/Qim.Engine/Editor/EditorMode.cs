namespace Qim.Engine.Editor;

/// <summary>The editor's view mode: full 3D, or a 2D plane whose normal axis cannot be scaled.</summary>
public enum EditorMode
{
    ThreeD = 0,
    XY2D = 1,
    XZ2D = 2,
    YZ2D = 3,
}
