using System.Reflection;
using Qim.Engine.Logging;

namespace Qim.Engine.Scenes;

/// <summary>
/// An object of the scene tree: a name, a layer, an active flag of its own, a transform and components.
/// A node is live once it belongs to a loaded scene; only live, active nodes run their components.
/// </summary>
public sealed class Node
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a live node in the active scene of the current world.</summary>
    public Node(string name) : this(name, World.Current.Scenes.ActiveScene) { }

    /// <summary>Creates a live node as a root of <paramref name="scene"/>.</summary>
    public Node(string name, Scene scene)
    {
        Name = name ?? string.Empty;
        World = scene.World;
        Transform = new NodeTransform(this);
        Scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>A node that belongs to no scene yet; scene loading builds trees this way before attaching them.</summary>
    internal Node(World world, string name)
    {
        Name = name;
        World = world;
        Transform = new NodeTransform(this);
    }

    public string Name { get; set; }

    public World World { get; }

    public NodeTransform Transform { get; }

    public Scene? Scene { get; private set; }

    /// <summary>Render and physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"layer {value} is outside 0-31");
    }

    public bool IsDestroyed { get; private set; }

    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, with every parent active, and part of a loaded scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || Scene is null) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Node._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshSubtree();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        var component = AddComponentDetached(type);
        RefreshComponent(component);
        return component;
    }

    internal static Component CreateComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type", nameof(type));
        return (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"could not create '{type.FullName}'"));
    }

    /// <summary>Adds a component without running callbacks; for trees that are not live yet.</summary>
    internal Component AddComponentDetached(Type type)
    {
        var component = CreateComponent(type);
        component.Node = this;
        _components.Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AddOwnComponents(list);
        return list;
    }

    private void AddOwnComponents<T>(List<T> list) where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
    }

    /// <summary>The first component of type T on this node or a descendant, depth first; inactive nodes only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.Node.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        AddOwnComponents(list);
        foreach (var child in Transform.Children) child.Node.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this node or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.Node.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>
    /// Calls the method named <paramref name="method"/> on every component of this node that has one
    /// taking one string argument (or none). With <paramref name="requireReceiver"/>, a message nobody takes is logged as an error.
    /// </summary>
    public void SendMessage(string method, string? argument = null, bool requireReceiver = false)
    {
        var received = false;
        if (ActiveInHierarchy)
        {
            foreach (var c in _components.ToArray())
            {
                if (c.IsDestroyed || MessageTarget.Find(c.GetType(), method) is not { } target) continue;
                received = true;
                try
                {
                    target.Invoke(c, target.GetParameters().Length == 1 ? [argument] : []);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    Log.Exception(e.InnerException);
                }
            }
        }
        if (!received && requireReceiver)
            Log.Error($"SendMessage {method} has no receiver on '{Name}'");
    }

    /// <summary>Destroys this node, its children and their components at the end of the frame.</summary>
    public void Destroy() => World.DeferDestroy(this);

    /// <summary>Keeps this node's whole tree alive when a later scene load replaces the others.</summary>
    public void KeepAcrossLoads()
    {
        var root = Transform.Root.Node;
        if (root != this) Log.Warning($"KeepAcrossLoads on '{Name}' keeps its root '{root.Name}'");
        World.Scenes.Keep(root);
    }

    /// <summary>A live, active node with this name anywhere in the current world, or null.</summary>
    public static Node? Find(string name) => World.Current.Scenes.FindActive(name);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    public string Path => Transform.Parent is null ? Name : Transform.Parent.Node.Path + "/" + Name;

    internal void MoveToScene(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.Node.MoveToScene(scene);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (wasActive != ActiveInHierarchy) RefreshSubtree();
    }

    internal void RefreshSubtree()
    {
        foreach (var c in _components.ToArray()) RefreshComponent(c);
        foreach (var child in Transform.Children.ToArray()) child.Node.RefreshSubtree();
    }

    /// <summary>Brings a component's created and enabled callbacks in line with its node's state.</summary>
    internal void RefreshComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created && ActiveInHierarchy)
        {
            c.Created = true;
            World.Register(c);
            World.Invoke(c, static x => x.OnCreated());
        }
        if (c.IsDestroyed) return;
        var want = c.Enabled && ActiveInHierarchy;
        if (want && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            World.Invoke(c, static x => x.OnEnabled());
        }
        else if (!want) Disable(c);
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        World.Invoke(c, static x => x.OnDisabled());
    }

    internal void CollectSubtree(List<Node> into)
    {
        into.Add(this);
        foreach (var child in Transform.Children) child.Node.CollectSubtree(into);
    }

    /// <summary>Runs disabled callbacks over the whole subtree, then destroyed callbacks, then detaches it.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var nodes = new List<Node>();
        // A destroyed callback may add components or children to the dying tree; they go with it, in further rounds
        // (bounded, so a callback that always adds more cannot hold the frame).
        for (var round = 0; round < 8; round++)
        {
            nodes.Clear();
            CollectSubtree(nodes);
            if (!nodes.Exists(static n => n._components.Count > 0)) break;
            foreach (var n in nodes)
                foreach (var c in n._components.ToArray())
                    Disable(c);
            foreach (var n in nodes)
                foreach (var c in n._components.ToArray())
                    DestroyComponentNow(c);
        }
        nodes.Clear();
        CollectSubtree(nodes);
        // Past the bounded rounds, what is left is only marked: no callback runs here, so nothing needs copying.
        foreach (var n in nodes)
        {
            foreach (var c in n._components) c.IsDestroyed = true;
            n.IsDestroyed = true;
        }
        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        Transform.DetachForDestroy();
        foreach (var n in nodes) n.Scene = null;
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        if (c.Created) World.Invoke(c, static x => x.OnDestroyed());
        c.IsDestroyed = true;
        World.Routines.StopAll(c);
        _components.Remove(c);
    }
}
