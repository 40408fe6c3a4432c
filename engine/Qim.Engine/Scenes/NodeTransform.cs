using Qim.Engine.Mathematics;

namespace Qim.Engine.Scenes;

/// <summary>
/// Where a node sits: local position, rotation and scale relative to its parent, and its place in the tree.
/// World values compose up the parent chain: world = parent.LocalToWorld * TRS(local).
/// The world matrix and rotation are kept until the node or one of its parents moves, so reading them is cheap;
/// transforms belong to the main thread.
/// </summary>
public sealed class NodeTransform
{
    private readonly List<NodeTransform> _children = [];
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;
    private Mat4 _world;
    private Quat _worldRotation;
    // When false, every descendant's is false too: a node is brought up to date only through its parents.
    private bool _worldValid;

    internal NodeTransform(Node node) => Node = node;

    public Node Node { get; }

    public NodeTransform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<NodeTransform> Children => _children;

    public NodeTransform Root => Parent?.Root ?? this;

    public Vec3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Moved(); }
    }

    public Quat LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value.Normalized; Moved(); }
    }

    public Vec3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Moved(); }
    }

    /// <summary>Sets local position, rotation and scale at once, forgetting the world values once (the animation write-back).</summary>
    internal void SetLocalPose(Vec3 position, Quat rotation, Vec3 scale)
    {
        _localPosition = position;
        _localRotation = rotation.Normalized;
        _localScale = scale;
        Moved();
    }

    /// <summary>Local rotation as Euler angles in degrees (the convention of <see cref="Quat.Euler(float,float,float)"/>).</summary>
    public Vec3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quat.Euler(value);
    }

    public Vec3 Position
    {
        get => Parent is null ? _localPosition : Parent.LocalToWorld.MultiplyPoint3x4(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocal.MultiplyPoint3x4(value);
    }

    /// <summary>World rotation: parent rotation * local rotation (the local one applies first).</summary>
    public Quat Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Parent.Rotation.Inverse * value;
    }

    public Vec3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale as far as a scale can describe it once rotations and skew are involved.</summary>
    public Vec3 LossyScale => LocalToWorld.LossyScale;

    public Mat4 LocalMatrix => Mat4.TRS(_localPosition, _localRotation, _localScale);

    public Mat4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    private void Refresh()
    {
        if (_worldValid) return;
        if (Parent is null)
        {
            _world = LocalMatrix;
            _worldRotation = _localRotation;
        }
        else
        {
            Parent.Refresh();
            _world = Parent._world * LocalMatrix;
            _worldRotation = Parent._worldRotation * _localRotation;
        }
        _worldValid = true;
    }

    /// <summary>Forgets the world values of this node and its descendants (those already forgotten stop the walk).</summary>
    private void Moved()
    {
        if (!_worldValid) return;
        _worldValid = false;
        foreach (var child in _children) child.Moved();
    }

    public Mat4 WorldToLocal => LocalToWorld.Inverse;

    public Vec3 Forward => Rotation * Vec3.Forward;

    public Vec3 Right => Rotation * Vec3.Right;

    public Vec3 Up => Rotation * Vec3.Up;

    public Vec3 TransformPoint(Vec3 point) => LocalToWorld.MultiplyPoint3x4(point);

    public Vec3 InverseTransformPoint(Vec3 point) => WorldToLocal.MultiplyPoint3x4(point);

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vec3 TransformDirection(Vec3 direction) => Rotation * direction;

    public Vec3 InverseTransformDirection(Vec3 direction) => Rotation.Inverse * direction;

    /// <summary>Transforms a vector from local to world space, scale included, translation not.</summary>
    public Vec3 TransformVector(Vec3 vector) => LocalToWorld.MultiplyVector(vector);

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public int SiblingIndex
    {
        get => Parent is null ? Node.Scene?.IndexOfRoot(Node) ?? 0 : Parent._children.IndexOf(this);
        set
        {
            if (Parent is null) { Node.Scene?.MoveRoot(Node, value); return; }
            Parent._children.Remove(this);
            Parent._children.Insert(Math.Clamp(value, 0, Parent._children.Count), this);
        }
    }

    public NodeTransform GetChild(int index) => _children[index];

    /// <summary>The first direct child with this name, or null.</summary>
    public NodeTransform? FindChild(string name)
    {
        foreach (var child in _children)
            if (child.Node.Name == name) return child;
        return null;
    }

    /// <summary>A descendant by a path of child names separated by '/', or null.</summary>
    public NodeTransform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current is null) return null;
        }
        return current;
    }

    public bool IsChildOf(NodeTransform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (null makes it a root of its scene).
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(NodeTransform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        if (parent is { Node.IsDestroyed: true }) throw new InvalidOperationException($"cannot parent '{Node.Name}' under the destroyed '{parent.Node.Name}'");
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{Node.Name}' under its own descendant '{parent.Node.Name}'");
        var wasActive = Node.ActiveInHierarchy;
        var worldMatrix = LocalToWorld;
        var worldRotation = Rotation;
        var worldPosition = Position;

        if (Parent is not null) Parent._children.Remove(this);
        else Node.Scene?.RemoveRoot(Node);
        Parent = parent;
        Moved();
        if (parent is not null)
        {
            parent._children.Add(this);
            if (parent.Node.Scene != Node.Scene) Node.MoveToScene(parent.Node.Scene);
        }
        else Node.Scene?.AddRoot(Node);

        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            LocalScale = KeptScale(parent, worldMatrix.LossyScale);
        }
        Node.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// The local scale that gives each local axis its old world length under the new parent: a turned parent with
    /// an uneven scale stretches the child's axes by what lies along them, not by its own axis of the same name.
    /// </summary>
    private Vec3 KeptScale(NodeTransform? parent, Vec3 world)
    {
        if (parent is null) return world;
        var parentMatrix = parent.LocalToWorld;
        float Axis(Vec3 axis, float length)
        {
            var stretch = parentMatrix.MultiplyVector(_localRotation * axis).Magnitude;
            return stretch < 1e-8f ? length : MathF.Abs(length) / stretch;
        }
        var scale = new Vec3(Axis(Vec3.Right, world.X), Axis(Vec3.Up, world.Y), Axis(Vec3.Forward, world.Z));
        // A mirror stays a mirror: the child flips its x when exactly one of it and the parent was mirrored.
        if (world.X < 0f != parentMatrix.LossyScale.X < 0f) scale.X = -scale.X;
        return scale;
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null) Parent._children.Remove(this);
        Parent = null;
        Moved();
    }
}
