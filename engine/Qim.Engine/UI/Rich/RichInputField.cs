using Qim.Engine.Input;
using Qim.Engine.Scenes;

namespace Qim.Engine.UI.Rich;

/// <summary>
/// A one-line text field shown through a <see cref="RichLabel"/> (the first one among its children when unset), so
/// markup in the text is drawn styled. A press focuses it; while focused and interactable it appends the typed text
/// of the world's input each frame, takes backspace, raises <see cref="Submitted"/> on enter and ends editing on
/// enter or escape. Editing is at the end of the text: a caret inside markup would have no plain-text place.
/// </summary>
public sealed class RichInputField : Control
{
    [SceneField] private string _text = "";
    [SceneField] private UiEvent<string> _changed = new();
    [SceneField] private UiEvent<string> _submitted = new();

    public RichLabel? TextComponent;

    /// <summary>Most characters the field holds, markup included; 0 for no limit.</summary>
    public int CharacterLimit;

    public override bool TakesFocus => true;

    /// <summary>Setting it (cut to the limit) raises <see cref="Changed"/> when different.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var text = Limit(value ?? "");
            if (text == _text) return;
            _text = text;
            Show();
            _changed.Invoke(text);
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
        Show();
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        TextComponent ??= Node.GetComponentInChildren<RichLabel>(includeInactive: true);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }

    protected internal override void OnFrame()
    {
        if (!IsFocused) return;
        var events = UiSystem.Of(World).Events;
        if (!Interactable)
        {
            events.Focus(null);
            return;
        }
        var input = UiSystem.Of(World).Input;
        var edited = _text;
        foreach (var c in input.TypedText)
        {
            if (!char.IsControl(c)) edited += c;
        }
        foreach (var key in input.PressedKeys)
        {
            if (key == Key.Backspace && edited.Length > 0) edited = edited[..^TextUnits.Before(edited, edited.Length)];
        }
        Text = edited;
        if (input.KeyPressedThisFrame(Key.Enter))
        {
            events.Focus(null);
            _submitted.Invoke(_text);
        }
        else if (input.KeyPressedThisFrame(Key.Escape)) events.Focus(null);
    }

    // A cut between the halves of a pair would leave half a character behind.
    private string Limit(string text) => TextUnits.Cut(text, CharacterLimit);

    private void Show()
    {
        if (TextComponent is { IsDestroyed: false } label) label.Text = _text;
    }
}
