using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// Takes an object out of its parent (keeping its world placement) for a measurement and puts it back, at the same
/// place among its siblings, when disposed: also when the measurement throws.
/// </summary>
internal readonly struct DetachedForMeasure : IDisposable
{
    private readonly NodeTransform _transform;
    private readonly NodeTransform? _parent;
    private readonly int _index;

    public DetachedForMeasure(NodeTransform transform)
    {
        _transform = transform;
        _parent = transform.Parent;
        _index = transform.SiblingIndex;
        transform.SetParent(null, keepWorld: true);
    }

    public void Dispose()
    {
        if (_parent is null || _parent.Node.IsDestroyed) return;
        _transform.SetParent(_parent, keepWorld: true);
        _transform.SiblingIndex = _index;
    }
}
