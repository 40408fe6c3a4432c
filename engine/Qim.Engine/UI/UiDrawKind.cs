namespace Qim.Engine.UI;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>Fill <see cref="UiDrawCommand.Rect"/> with <see cref="UiDrawCommand.Color"/>.</summary>
    FillRect = 0,

    /// <summary>Draw <see cref="UiDrawCommand.Texture"/> stretched over the rect, multiplied by the colour.</summary>
    TexturedRect = 1,

    /// <summary>One line of text: <see cref="UiDrawCommand.Text"/> at <see cref="UiDrawCommand.FontSize"/> pixels, vertically centred in the rect and placed across it by <see cref="UiDrawCommand.Align"/>, set in <see cref="UiDrawCommand.Style"/>.</summary>
    Text = 2,

    /// <summary>From here on, draw only inside the rect (already intersected with any enclosing clip).</summary>
    PushClip = 3,

    /// <summary>Back to the clip in force before the matching <see cref="PushClip"/>.</summary>
    PopClip = 4,
}
