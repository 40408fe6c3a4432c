namespace Qim.Engine.UI;

/// <summary>Where a line of text sits across its box.</summary>
public enum HorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
