namespace Qim.Engine.Rendering;

/// <summary>Which triangle faces a pass leaves out.</summary>
public enum CullMode
{
    Off = 0,
    Front = 1,
    Back = 2,
}
