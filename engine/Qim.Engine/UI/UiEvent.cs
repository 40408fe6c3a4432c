using Qim.Engine.Logging;

namespace Qim.Engine.UI;

/// <summary>
/// An event object a control raises (a button's click). Listeners run in the order added; one that throws is
/// logged and the others still run. Listeners added or removed while it is raised take effect from the next raise.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    /// <summary>Listeners from the scene file; they run after the listeners added in code.</summary>
    public List<UiEventCall> Calls = [];

    public int ListenerCount => _listeners.Count + Calls.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the listeners added in code; the scene file's <see cref="Calls"/> stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
        foreach (var call in Calls.ToArray()) call.Send(null);
    }
}
