namespace Qim.Engine.UI;

/// <summary>
/// The measurer used when no device supplied one: every character advances by the same fraction of the font size,
/// close enough to a real font for layout to work headless, and exact for tests to reason about.
/// </summary>
public sealed class FixedAdvanceTextMeasurer(float advance = 0.5f, float lineSpacing = 1.25f) : ITextMeasurer
{
    /// <summary>Advance of each character, as a fraction of the font size.</summary>
    public float Advance { get; } = advance;

    /// <summary>Line height, as a multiple of the font size.</summary>
    public float LineSpacing { get; } = lineSpacing;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * Advance * fontSize;

    public float LineHeight(float fontSize) => LineSpacing * fontSize;
}
