namespace Qim.Engine.UI;

/// <summary>
/// Measures text for layout (line breaking, alignment, the caret). A drawing device supplies one that matches its
/// font through <see cref="UiSystem.TextMeasurer"/>; sizes are in pixels for a font size in pixels.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text (no line breaks) drawn at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance from one line's top to the next one's.</summary>
    float LineHeight(float fontSize);
}
