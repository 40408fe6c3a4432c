namespace Qim.Engine.Rendering;

/// <summary>A depth or stencil test; the numbers are the ones render settings store.</summary>
public enum CompareFunction
{
    /// <summary>No test at all (depth testing off).</summary>
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
