using Qim.Engine.Input;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// A pressable control. <see cref="Click"/> is raised by a primary-button click while it is interactable;
/// <see cref="PointerDown"/> is raised on every pointer down, of any button and interactable or not, after the
/// standard pointer-down handling. Derived buttons may replace the click handling by overriding <see cref="HandlePointerClick"/>.
/// </summary>
public class Button : Control, IPointerClickTarget
{
    [SceneField] private UiEvent _click = new();
    [SceneField] private UiEvent<PointerEvent> _pointerDown = new();

    public UiEvent Click
    {
        get => _click;
        set => _click = value ?? throw new ArgumentNullException(nameof(value));
    }

    public UiEvent<PointerEvent> PointerDown
    {
        get => _pointerDown;
        set => _pointerDown = value ?? throw new ArgumentNullException(nameof(value));
    }

    public override void HandlePointerDown(PointerEvent pointer)
    {
        base.HandlePointerDown(pointer);
        _pointerDown.Invoke(pointer);
    }

    public virtual void HandlePointerClick(PointerEvent pointer)
    {
        if (pointer.Button != PointerButton.Primary || !IsActiveAndEnabled || !Interactable) return;
        _click.Invoke();
    }

    /// <summary>Raises <see cref="Click"/> as a click would, if the button is interactable (for keys and tests).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && Interactable) _click.Invoke();
    }
}
