using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> set by pressing or dragging across the slider's rect
/// (primary button, while interactable; the drag follows the pointer from the first pixel). The optional
/// <see cref="Fill"/> layout is stretched from the start of the rect to the value, the optional <see cref="Handle"/>
/// layout is anchored at the value.
/// </summary>
public sealed class Slider : Control, IDragTarget
{
    [SceneField] private float _min;
    [SceneField] private float _max = 1f;
    [SceneField] private float _value;
    [SceneField] private bool _wholeNumbers;
    [SceneField] private UiEvent<float> _changed = new();

    public SliderDirection Direction = SliderDirection.LeftToRight;

    public RectLayout? Fill;

    public RectLayout? Handle;

    public float Min
    {
        get => _min;
        set { _min = value; Value = _value; }
    }

    public float Max
    {
        get => _max;
        set { _max = value; Value = _value; }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Value = _value; }
    }

    /// <summary>Kept inside the range (and whole when asked); a change raises <see cref="Changed"/>.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var clamped = Clamp(value);
            if (clamped == _value) { UpdateVisuals(); return; }
            _value = clamped;
            UpdateVisuals();
            _changed.Invoke(clamped);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathX.InverseLerp(_min, _max, _value);
        set => Value = MathX.Lerp(_min, _max, value);
    }

    public UiEvent<float> Changed
    {
        get => _changed;
        set => _changed = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        UpdateVisuals();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    // Catches a fill or handle assigned after the slider was enabled, before the frame is drawn.
    protected internal override void OnLateFrame() => UpdateVisuals();

    public override void HandlePointerDown(PointerEvent pointer)
    {
        base.HandlePointerDown(pointer);
        if (!Accepts(pointer)) return;
        pointer.UseDragThreshold = false;
        SetFromPointer(pointer.Position);
    }

    public void HandleDrag(PointerEvent pointer)
    {
        if (Accepts(pointer)) SetFromPointer(pointer.Position);
    }

    private bool Accepts(PointerEvent pointer) => pointer.Button == PointerButton.Primary && Interactable && IsActiveAndEnabled;

    private void SetFromPointer(Vec2 position)
    {
        var rect = Rect;
        var t = Direction switch
        {
            SliderDirection.RightToLeft => Fraction(rect.Right - position.X, rect.Width),
            SliderDirection.BottomToTop => Fraction(rect.Bottom - position.Y, rect.Height),
            SliderDirection.TopToBottom => Fraction(position.Y - rect.Y, rect.Height),
            _ => Fraction(position.X - rect.X, rect.Width),
        };
        NormalizedValue = t;
    }

    private static float Fraction(float offset, float length) => length <= 0f ? 0f : MathX.Clamp01(offset / length);

    private float Clamp(float value)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = float.IsNaN(value) ? lo : MathX.Clamp(value, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // Screen y grows downwards, so "bottom to top" is the reversed vertical direction.
        var at = reversed ? 1f - t : t;
        if (Fill is { IsDestroyed: false } fill)
        {
            var (from, to) = reversed ? (at, 1f) : (0f, at);
            fill.AnchorMin = vertical ? new Vec2(0f, from) : new Vec2(from, 0f);
            fill.AnchorMax = vertical ? new Vec2(1f, to) : new Vec2(to, 1f);
        }
        if (Handle is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = vertical ? new Vec2(0f, at) : new Vec2(at, 0f);
            handle.AnchorMax = vertical ? new Vec2(1f, at) : new Vec2(at, 1f);
        }
    }
}
