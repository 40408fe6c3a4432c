using Qim.Engine.UI;

namespace HobClient.Component;

/// <summary>
/// A button with two more events: a long press, raised once when the button has been held for 0.6 seconds of game
/// time, and a double click (the second of two quick clicks). The click that ends a long press is swallowed.
/// Its click handling replaces the button's own: clicks and double clicks come for any pointer button, interactable or not.
/// </summary>
public sealed class CustomBtn : Button
{
    public UiEvent? my_onLongPress = new();
    public UiEvent? my_onDoubleClick = new();

    private bool my_isStartPress;
    private float my_curPointDownTime;
    private readonly float my_longPressTime = 0.6f;
    private bool my_longPressTrigger;

    public UiEvent? OnLongPress
    {
        get => my_onLongPress;
        set => my_onLongPress = value;
    }

    public UiEvent? OnDoubleClick
    {
        get => my_onDoubleClick;
        set => my_onDoubleClick = value;
    }

    /// <summary>Game time in seconds since start, scaled, constant within a frame.</summary>
    private float GameClock => (float)World.Time.Time;

    public override void HandlePointerDown(PointerEvent pointer)
    {
        base.HandlePointerDown(pointer);
        my_curPointDownTime = GameClock;
        my_isStartPress = true;
        my_longPressTrigger = false;
    }

    public override void HandlePointerUp(PointerEvent pointer)
    {
        base.HandlePointerUp(pointer);
        my_isStartPress = false;
    }

    public override void HandlePointerExit(PointerEvent pointer)
    {
        base.HandlePointerExit(pointer);
        my_isStartPress = false;
    }

    public override void HandlePointerClick(PointerEvent pointer)
    {
        if (my_longPressTrigger)
            return;
        switch (pointer.ClickCount)
        {
            case 1:
                Click.Invoke();
                break;
            case 2:
                my_onDoubleClick?.Invoke();
                break;
        }
    }

    protected override void OnFrame() => CheckIsLongPress();

    private void CheckIsLongPress()
    {
        if (!my_isStartPress || my_longPressTrigger)
            return;
        if (!(GameClock > my_curPointDownTime + my_longPressTime))
            return;
        my_longPressTrigger = true;
        my_isStartPress = false;
        my_onLongPress?.Invoke();
    }
}
