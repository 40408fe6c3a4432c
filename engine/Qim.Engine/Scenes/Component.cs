using System.Collections;
using Qim.Engine.Frames;

namespace Qim.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The engine calls, in this order:
/// <see cref="OnCreated"/> once, when the component first exists on an active node (at once when added at run time);
/// <see cref="OnEnabled"/> each time it becomes active and enabled;
/// <see cref="OnFirstFrame"/> once, just before its first <see cref="OnFrame"/>;
/// <see cref="OnFrame"/> each frame and <see cref="OnLateFrame"/> after animation, while active and enabled;
/// <see cref="OnDisabled"/> when it stops being active and enabled; <see cref="OnDestroyed"/> once at destruction.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public Node Node { get; internal set; } = null!;

    public NodeTransform Transform => Node.Transform;

    public World World => Node.World;

    internal bool Created { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool FirstFrameDone { get; set; }

    /// <summary>True once the component was destroyed (with its node or by itself).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node.ActiveInHierarchy;

    public string Name => Node.Name;

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnLateFrame() { }

    protected internal virtual void OnDisabled() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>Starts a frame routine owned by this component: its first step runs now; it ends when the node is destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void Destroy() => Node.World.DeferDestroy(this);

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    public override string ToString() => $"{Node?.Name} ({GetType().Name})";
}
