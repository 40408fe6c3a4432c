using Qim.Engine.Input;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>An on/off control: a primary click while interactable flips <see cref="IsOn"/>; <see cref="Checkmark"/> shows while on.</summary>
public sealed class Toggle : Control, IPointerClickTarget
{
    [SceneField] private bool _isOn;
    [SceneField] private UiEvent<bool> _changed = new();

    /// <summary>The graphic enabled while on and disabled while off; optional.</summary>
    public UiGraphic? Checkmark;

    /// <summary>Setting a different value raises <see cref="Changed"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            _changed.Invoke(value);
        }
    }

    public UiEvent<bool> Changed
    {
        get => _changed;
        set => _changed = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowCheckmark();
    }

    // Catches a checkmark assigned after the toggle was enabled, before the frame is drawn.
    protected internal override void OnLateFrame() => ShowCheckmark();

    public void HandlePointerClick(PointerEvent pointer)
    {
        if (pointer.Button == PointerButton.Primary && Interactable) IsOn = !IsOn;
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { IsDestroyed: false } mark) mark.Enabled = _isOn;
    }
}
