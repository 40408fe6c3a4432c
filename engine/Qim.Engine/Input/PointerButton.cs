namespace Qim.Engine.Input;

/// <summary>Which button a pointer is: touches and synthetic pointers are <see cref="Primary"/>.</summary>
public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}
