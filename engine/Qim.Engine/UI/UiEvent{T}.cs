using Qim.Engine.Logging;

namespace Qim.Engine.UI;

/// <summary>An event object with one argument (a toggle's new state, a slider's new value); the rules of <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    /// <summary>Listeners from the scene file; they run after the listeners added in code.</summary>
    public List<UiEventCall> Calls = [];

    public int ListenerCount => _listeners.Count + Calls.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added in code; the scene file's <see cref="Calls"/> stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (Calls.Count == 0) return;
        var text = value is IFormattable f ? f.ToString(null, System.Globalization.CultureInfo.InvariantCulture) : value?.ToString();
        foreach (var call in Calls.ToArray()) call.Send(text);
    }
}
