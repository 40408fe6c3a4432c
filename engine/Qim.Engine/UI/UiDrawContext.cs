namespace Qim.Engine.UI;

/// <summary>What an element needs while adding itself to a draw list: where it is and how large a canvas unit is.</summary>
public sealed class UiDrawContext
{
    internal UiDrawContext(UiDrawList list, ITextMeasurer measurer)
    {
        List = list;
        Measurer = measurer;
    }

    public UiDrawList List { get; }

    public ITextMeasurer Measurer { get; }

    /// <summary>The element's rectangle in screen pixels.</summary>
    public PixelRect Rect { get; internal set; }

    /// <summary>The clip in force for the element (the whole screen when nothing clips).</summary>
    public PixelRect Clip { get; internal set; }

    /// <summary>Screen pixels per canvas unit; font sizes and layout offsets are in canvas units.</summary>
    public float Scale { get; internal set; } = 1f;
}
