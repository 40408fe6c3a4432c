using Qim.Engine.Input;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI;

/// <summary>
/// Base of the interactive controls: hover and press state from the pointer handlers, an interactable switch,
/// and a tint on a target graphic (the node's own graphic unless set) for each state.
/// Only the primary button presses a control. The handlers are virtual so a derived control can add to them.
/// </summary>
public abstract class Control : UiElement, IPointerDownTarget, IPointerUpTarget, IPointerEnterTarget, IPointerExitTarget
{
    private readonly HashSet<int> _hovering = [];
    private readonly HashSet<int> _pressing = [];

    [SceneField] private bool _interactable = true;

    /// <summary>The graphic tinted by state; the first graphic of the node when left unset.</summary>
    public UiGraphic? TargetGraphic;

    public TintColors Colors = TintColors.Default;

    /// <summary>When false the control shows its disabled tint and ignores presses.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressing.Clear();
            ApplyTint();
        }
    }

    public bool IsHovered => _hovering.Count > 0;

    /// <summary>Held down by a pointer that pressed it (whether or not that pointer is still over it).</summary>
    public bool IsPressed => _pressing.Count > 0;

    public ControlState State =>
        !_interactable ? ControlState.Disabled
        : IsPressed && IsHovered ? ControlState.Pressed
        : IsHovered ? ControlState.Hovered
        : ControlState.Normal;

    /// <summary>Whether a press makes this control the event system's focused control (text fields do).</summary>
    public virtual bool TakesFocus => false;

    public bool IsFocused => UiSystem.Of(World).Events.Focused == this;

    protected internal override void OnEnabled() => ApplyTint();

    protected internal override void OnDisabled()
    {
        _hovering.Clear();
        _pressing.Clear();
        ApplyTint();
        if (IsFocused) UiSystem.Of(World).Events.Focus(null);
    }

    public virtual void HandlePointerDown(PointerEvent pointer)
    {
        if (pointer.Button != PointerButton.Primary || !_interactable) return;
        _pressing.Add(pointer.PointerId);
        ApplyTint();
    }

    public virtual void HandlePointerUp(PointerEvent pointer)
    {
        if (_pressing.Remove(pointer.PointerId)) ApplyTint();
    }

    public virtual void HandlePointerEnter(PointerEvent pointer)
    {
        _hovering.Add(pointer.PointerId);
        ApplyTint();
    }

    public virtual void HandlePointerExit(PointerEvent pointer)
    {
        _hovering.Remove(pointer.PointerId);
        ApplyTint();
    }

    /// <summary>Called by the event system when this control gains or loses the focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused) { }

    protected void ApplyTint()
    {
        if ((TargetGraphic ?? GetComponent<UiGraphic>()) is { IsDestroyed: false } graphic) graphic.Tint = Colors.For(State);
    }
}
