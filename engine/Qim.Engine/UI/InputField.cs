using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// A one-line text field. A press focuses it and puts the caret at the nearest character boundary; while focused
/// and interactable it takes, each frame, the typed text of the world's input at the caret and then the editing
/// keys (backspace, delete, left, right, home, end); enter raises <see cref="Submitted"/> and ends editing,
/// escape ends editing; keys count in the order pressed, after the typed text. Edits and caret moves take whole
/// characters, both halves of a surrogate pair together. It shows its text through <see cref="TextComponent"/> (the first label among its
/// children when unset) and <see cref="Placeholder"/> while empty, and draws the caret while focused.
/// </summary>
public sealed class InputField : Control
{
    [SceneField] private string _text = "";
    [SceneField] private UiEvent<string> _changed = new();
    [SceneField] private UiEvent<string> _submitted = new();
    private int _caret;

    public Label? TextComponent;

    /// <summary>Shown while the text is empty; optional.</summary>
    public UiGraphic? Placeholder;

    /// <summary>Most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit;

    public Color4 CaretColor = Color4.Black;

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth = 2f;

    public override bool TakesFocus => true;

    /// <summary>Setting it (cut to the limit) moves the caret to the end and raises <see cref="Changed"/> when different.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var text = Limit(value ?? "");
            _caret = text.Length;
            if (text == _text) return;
            _text = text;
            Show();
            _changed.Invoke(text);
        }
    }

    /// <summary>Caret index in <see cref="Text"/>, 0 to its length.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            var caret = Math.Clamp(value, 0, _text.Length);
            _caret = TextUnits.PairAt(_text, caret - 1) ? caret - 1 : caret;
        }
    }

    public UiEvent<string> Changed
    {
        get => _changed;
        set => _changed = value ?? throw new ArgumentNullException(nameof(value));
    }

    public UiEvent<string> Submitted
    {
        get => _submitted;
        set => _submitted = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        _caret = _text.Length;
        Show();
    }

    protected internal override void OnEnabled()
    {
        TextComponent ??= Node.GetComponentInChildren<Label>(includeInactive: true);
        base.OnEnabled();
        Show();
    }

    public override void HandlePointerDown(PointerEvent pointer)
    {
        base.HandlePointerDown(pointer);
        if (pointer.Button == PointerButton.Primary && Interactable) _caret = CaretAt(pointer.Position.X);
    }

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        if (!Interactable)
        {
            UiSystem.Of(World).Events.Focus(null);
            return;
        }
        var input = UiSystem.Of(World).Input;
        var edited = _text;
        var caret = Math.Clamp(_caret, 0, edited.Length);
        var typed = input.TypedText;
        for (var i = 0; i < typed.Length; i += TextUnits.After(typed, i))
        {
            var units = TextUnits.After(typed, i);
            if (char.IsControl(typed[i]) || (units == 1 && char.IsSurrogate(typed[i]))) continue;
            if (CharacterLimit > 0 && edited.Length + units > CharacterLimit) continue;
            edited = edited.Insert(caret, typed.Substring(i, units));
            caret += units;
        }
        foreach (var key in input.PressedKeys)
        {
            switch (key)
            {
                case Key.Backspace when caret > 0:
                    var before = TextUnits.Before(edited, caret);
                    edited = edited.Remove(caret - before, before);
                    caret -= before;
                    break;
                case Key.Delete when caret < edited.Length: edited = edited.Remove(caret, TextUnits.After(edited, caret)); break;
                case Key.Left when caret > 0: caret -= TextUnits.Before(edited, caret); break;
                case Key.Right when caret < edited.Length: caret += TextUnits.After(edited, caret); break;
                case Key.Home: caret = 0; break;
                case Key.End: caret = edited.Length; break;
            }
        }
        _caret = caret;
        if (edited != _text)
        {
            _text = edited;
            Show();
            _changed.Invoke(edited);
        }
        if (input.KeyPressedThisFrame(Key.Enter))
        {
            UiSystem.Of(World).Events.Focus(null);
            _submitted.Invoke(_text);
        }
        else if (input.KeyPressedThisFrame(Key.Escape)) UiSystem.Of(World).Events.Focus(null);
    }

    protected internal override void DrawAfterChildren(UiDrawContext context)
    {
        if (!IsFocused || !Interactable || TextComponent is not { IsDestroyed: false } label) return;
        var (box, x) = CaretPlace(label, context.Measurer);
        context.List.FillRect(new PixelRect(x, box.Y, CaretWidth * context.Scale, box.Height), CaretColor);
    }

    private (PixelRect Box, float X) CaretPlace(Label label, ITextMeasurer measurer)
    {
        var rect = label.Rect;
        var scale = UiSystem.Of(World).ScaleOf(label.Node);
        var box = label.LayOut(rect, scale, measurer)[0].Box;
        return (box, CaretX(label, rect, scale, measurer, _caret));
    }

    private float CaretX(Label label, PixelRect rect, float scale, ITextMeasurer measurer, int index)
    {
        var size = label.FontSize * scale;
        return LineStart(label, rect, size, measurer) + PrefixWidth(index, size, measurer);
    }

    private float LineStart(Label label, PixelRect rect, float size, ITextMeasurer measurer) =>
        TextLines.LineX(rect, measurer.MeasureWidth(_text, size), TextLines.Horizontal(label.Alignment));

    private float PrefixWidth(int index, float size, ITextMeasurer measurer) =>
        measurer.MeasureWidth(_text.AsSpan(0, Math.Clamp(index, 0, _text.Length)), size);

    private int CaretAt(float x)
    {
        if (TextComponent is not { IsDestroyed: false } label) return _text.Length;
        var measurer = UiSystem.Of(World).TextMeasurer;
        var rect = label.Rect;
        var size = label.FontSize * UiSystem.Of(World).ScaleOf(label.Node);
        // The line starts at the same place for every candidate; only the width before the caret changes.
        var start = LineStart(label, rect, size, measurer);
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i <= _text.Length; i += i < _text.Length ? TextUnits.After(_text, i) : 1)
        {
            var distance = MathF.Abs(start + PrefixWidth(i, size, measurer) - x);
            if (distance < bestDistance) { best = i; bestDistance = distance; }
        }
        return best;
    }

    private string Limit(string text) => TextUnits.Cut(text, CharacterLimit);

    private void Show()
    {
        if (TextComponent is { IsDestroyed: false } label) label.Text = _text;
        if (Placeholder is { IsDestroyed: false } placeholder) placeholder.Enabled = _text.Length == 0;
    }
}
