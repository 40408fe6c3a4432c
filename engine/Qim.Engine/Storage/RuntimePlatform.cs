namespace Qim.Engine.Storage;

/// <summary>The platform a build runs as.</summary>
public enum RuntimePlatform
{
    Desktop = 0,
    Android = 1,
    EditorSimulation = 2,
}
