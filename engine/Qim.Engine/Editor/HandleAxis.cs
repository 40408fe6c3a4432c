namespace Qim.Engine.Editor;

/// <summary>The axes a handle works on; a value may combine them. <see cref="Free"/> moves without an axis.</summary>
[Flags]
public enum HandleAxis
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    Free = 16,
}
