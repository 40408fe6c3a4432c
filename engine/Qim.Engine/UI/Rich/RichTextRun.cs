using Qim.Engine.Mathematics;

namespace Qim.Engine.UI.Rich;

/// <summary>
/// A stretch of rich text with one style: characters <see cref="Start"/> to Start + <see cref="Length"/> of the
/// plain text (markup removed). A null <see cref="Color"/> or <see cref="Size"/> keeps the label's own.
/// </summary>
public readonly record struct RichTextRun(int Start, int Length, bool Bold, bool Italic, Color4? Color, float? Size);
