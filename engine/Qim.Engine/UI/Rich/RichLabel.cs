using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI.Rich;

/// <summary>
/// A text label that reads rich-text markup (see <see cref="RichTextMarkup"/>) in <see cref="Text"/>: it lays out
/// the plain text as a plain label does and draws each run in its own colour, size and style. With <see cref="RichText"/> off the
/// markup is shown as written.
/// </summary>
public sealed class RichLabel : UiGraphic
{
    // A scene field: a stored template carries the label's text.
    [SceneField] private string _text = "";
    private string? _parsedFrom;
    private bool _parsedRich;
    private string _plain = "";
    private IReadOnlyList<RichTextRun> _runs = [];

    /// <summary>Font size in canvas units (pixels at scale 1).</summary>
    public float FontSize = 24f;

    public TextAlignment Alignment = TextAlignment.TopLeft;

    public bool Wrap = true;

    public bool RichText = true;

    public RichLabel() => Color = Color4.Black;

    /// <summary>The text with its markup.</summary>
    public string Text
    {
        get => _text ?? "";
        set => _text = value ?? "";
    }

    /// <summary>The text as shown: without its markup while <see cref="RichText"/> is on.</summary>
    public string PlainText
    {
        get
        {
            Parse();
            return _plain;
        }
    }

    /// <summary>The styled runs of <see cref="PlainText"/>, in order.</summary>
    public IReadOnlyList<RichTextRun> Runs
    {
        get
        {
            Parse();
            return _runs;
        }
    }

    protected internal override void Draw(UiDrawContext context)
    {
        Parse();
        var size = FontSize * context.Scale;
        var measurer = context.Measurer;
        var rect = context.Rect;
        var lines = TextLines.Break(_plain, size, rect.Width, Wrap, measurer);
        var lineHeight = measurer.LineHeight(size);
        var top = TextLines.BlockTop(rect, lines.Count * lineHeight, Alignment);
        var cursor = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Lines are slices of the plain text in order; find each one's start to know its runs.
            var start = line.Length == 0 ? cursor : _plain.IndexOf(line, cursor, StringComparison.Ordinal);
            if (start < 0) start = cursor;
            cursor = start + line.Length;
            var box = new PixelRect(rect.X, top + i * lineHeight, rect.Width, lineHeight);
            var x = TextLines.LineX(box, measurer.MeasureWidth(line, size), TextLines.Horizontal(Alignment));
            foreach (var run in _runs)
            {
                var from = Math.Max(run.Start, start);
                var to = Math.Min(run.Start + run.Length, start + line.Length);
                if (to <= from) continue;
                var slice = _plain.Substring(from, to - from);
                var width = measurer.MeasureWidth(slice, size);
                var color = (run.Color ?? Color) * Tint;
                var style = (run.Bold ? UiTextStyle.Bold : UiTextStyle.None) | (run.Italic ? UiTextStyle.Italic : UiTextStyle.None);
                context.List.Text(new PixelRect(x, box.Y, width, box.Height), slice, (run.Size ?? FontSize) * context.Scale, color, HorizontalAlignment.Left, style);
                x += width;
            }
        }
    }

    private void Parse()
    {
        _text ??= "";
        if (ReferenceEquals(_parsedFrom, _text) && _parsedRich == RichText)
            return;
        if (RichText)
            (_plain, _runs) = RichTextMarkup.Parse(_text);
        else
            (_plain, _runs) = (_text, _text.Length == 0 ? [] : [new RichTextRun(0, _text.Length, false, false, null, null)]);
        _parsedFrom = _text;
        _parsedRich = RichText;
    }
}
