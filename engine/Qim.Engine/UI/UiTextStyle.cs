namespace Qim.Engine.UI;

/// <summary>How a line of text is set: plain, bold, italic, or both. A device without such faces imitates them.</summary>
[Flags]
public enum UiTextStyle
{
    None = 0,
    Bold = 1,
    Italic = 2,
}
