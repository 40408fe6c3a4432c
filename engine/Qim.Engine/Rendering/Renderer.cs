using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Rendering;

/// <summary>
/// Base of the components a camera draws. Its layer is its node's; material i draws sub-mesh i.
/// <see cref="SharedMaterials"/> may be used by other renderers too; <see cref="Material"/> and
/// <see cref="Materials"/> first replace them with copies owned by this renderer, so changes stay here.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = [];
    private readonly HashSet<Material> _owned = [];

    public int Layer => Node.Layer;

    /// <summary>Bits a filtered draw can select renderers by, beside their layer; the first bit by default.</summary>
    public uint RenderingLayerMask { get; set; } = 1;

    /// <summary>The mesh drawn, or null for nothing.</summary>
    public abstract Mesh? SourceMesh { get; }

    /// <summary>Box around what is drawn, in world space.</summary>
    public abstract Box3 Bounds { get; }

    /// <summary>The materials as set, not copied (a copy of the array; set to change them).</summary>
    public Material?[] SharedMaterials
    {
        get => [.. _materials];
        set
        {
            _materials = [.. value ?? []];
            ForgetReplacedCopies();
        }
    }

    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            ForgetReplacedCopies();
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use; setting it makes it the shared one.</summary>
    public Material? Material
    {
        get => OwnAt(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every material, made on first use.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < _materials.Length; i++) OwnAt(i);
            return [.. _materials];
        }
        set => SharedMaterials = value;
    }

    /// <summary>The material drawn for a sub-mesh, or null when it has none (the sub-mesh is then not drawn).</summary>
    public Material? MaterialFor(int subMesh) => subMesh < _materials.Length ? _materials[subMesh] : null;

    public int MaterialCount => _materials.Length;

    // A copy no longer in the slots is no longer this renderer's: set back later, it is shared again.
    private void ForgetReplacedCopies() => _owned.RemoveWhere(m => Array.IndexOf(_materials, m) < 0);

    private Material? OwnAt(int index)
    {
        if (index >= _materials.Length || _materials[index] is not { } shared) return null;
        if (_owned.Contains(shared)) return shared;
        var copy = new Material(shared) { Name = shared.Name + " (own)" };
        _materials[index] = copy;
        _owned.Add(copy);
        return copy;
    }

    protected internal override void OnEnabled() => RenderSystem.Of(World).AddRenderer(this);

    protected internal override void OnDisabled() => RenderSystem.Of(World).RemoveRenderer(this);
}
