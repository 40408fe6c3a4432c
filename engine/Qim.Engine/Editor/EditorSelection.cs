using Qim.Engine.Scenes;

namespace Qim.Engine.Editor;

/// <summary>The objects the editor's handles work on, in the order they were selected; destroyed ones drop out.</summary>
public sealed class EditorSelection
{
    private readonly List<NodeTransform> _targets = [];

    /// <summary>Raised after the selection changed.</summary>
    public event Action? Changed;

    public IReadOnlyList<NodeTransform> ActiveTargets
    {
        get
        {
            _targets.RemoveAll(static t => t.Node.IsDestroyed);
            return _targets;
        }
    }

    /// <summary>The first selected object, or null.</summary>
    public NodeTransform? First => ActiveTargets.Count > 0 ? _targets[0] : null;

    public void Select(params Node[] nodes)
    {
        _targets.Clear();
        foreach (var n in nodes)
            if (!n.IsDestroyed && !_targets.Contains(n.Transform)) _targets.Add(n.Transform);
        Changed?.Invoke();
    }

    public void Clear() => Select();

    public bool IsSelected(Node node) => ActiveTargets.Contains(node.Transform);
}
