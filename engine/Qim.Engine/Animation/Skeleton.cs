using System.Runtime.InteropServices;
using Qim.Engine.Scenes;

namespace Qim.Engine.Animation;

/// <summary>
/// The bones of one character: every node below the animator's node, depth first, each with its parent's index (-1
/// for a child of the animator's node) and its path from there ("Hips/Spine"). The bind pose is the bones' local pose
/// when the skeleton was built; each evaluation starts from it. The animator's own node is not a bone: the game places
/// it, and its world pose is the frame the top bones hang from. Also keeps the scene transforms bound for reading.
/// </summary>
public sealed unsafe class Skeleton : IDisposable
{
    private static int s_nextId;
    private readonly NodeTransform[] _bones;
    private readonly string[] _paths;
    private readonly Dictionary<NodeTransform, int> _boneIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _pathIndex = new(StringComparer.Ordinal);
    private readonly List<NodeTransform> _scene = [];
    private readonly Dictionary<NodeTransform, int> _sceneIndex = new(ReferenceEqualityComparer.Instance);
    private readonly int _id;
    private int _sceneCapacity;
    private bool _disposed;

    internal Skeleton(NodeTransform root)
    {
        Root = root;
        var bones = new List<NodeTransform>();
        var parents = new List<int>();
        var paths = new List<string>();
        foreach (var child in root.Children) Collect(child, -1, "", bones, parents, paths);
        _bones = [.. bones];
        _paths = [.. paths];
        Data = (RigData*)NativeMemory.AllocZeroed((nuint)sizeof(RigData));
        _id = Interlocked.Increment(ref s_nextId);
        Data->Id = _id;
        Data->BoneCount = _bones.Length;
        Data->Parents = (int*)NativeMemory.Alloc((nuint)Math.Max(1, _bones.Length), sizeof(int));
        Data->BindPose = (BonePose*)NativeMemory.Alloc((nuint)Math.Max(1, _bones.Length), (nuint)sizeof(BonePose));
        for (var i = 0; i < _bones.Length; i++)
        {
            Data->Parents[i] = parents[i];
            var t = _bones[i];
            Data->BindPose[i] = new BonePose(t.LocalPosition, t.LocalRotation, t.LocalScale);
            _boneIndex[t] = i;
            _pathIndex.TryAdd(_paths[i], i);
        }
        Data->RootRotation = Mathematics.Quat.Identity;
        Data->RootScale = Mathematics.Vec3.One;
    }

    private static void Collect(NodeTransform t, int parent, string prefix, List<NodeTransform> bones, List<int> parents, List<string> paths)
    {
        var index = bones.Count;
        var path = prefix.Length == 0 ? t.Node.Name : prefix + "/" + t.Node.Name;
        bones.Add(t);
        parents.Add(parent);
        paths.Add(path);
        foreach (var child in t.Children) Collect(child, index, path, bones, parents, paths);
    }

    internal RigData* Data { get; }

    /// <summary>The animator's node; its world pose is the frame of the top bones.</summary>
    public NodeTransform Root { get; }

    public int BoneCount => _bones.Length;

    internal int Id => _id;

    public bool IsDisposed => _disposed;

    public NodeTransform Bone(int index) => _bones[index];

    public string PathOf(int index) => _paths[index];

    public int ParentOf(int index) => Data->Parents[index];

    /// <summary>Index of the bone at a path below the animator's node, or -1.</summary>
    public int IndexOf(string path) => _pathIndex.TryGetValue(path, out var i) ? i : -1;

    /// <summary>Index of a bone transform, or -1 when it is not part of this skeleton.</summary>
    public int IndexOf(NodeTransform bone) => _boneIndex.TryGetValue(bone, out var i) ? i : -1;

    public BonePose BindPose(int index) => (uint)index < (uint)_bones.Length
        ? Data->BindPose[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"bone {index} is outside the skeleton's {_bones.Length} bones");

    internal StreamHandle HandleOf(NodeTransform bone)
    {
        var index = IndexOf(bone);
        if (index < 0) throw new ArgumentException($"'{bone.Node.Path}' is not a bone below the animator on '{Root.Node.Path}'", nameof(bone));
        return new StreamHandle(Id, index);
    }

    internal SceneHandle SceneHandleOf(NodeTransform transform)
    {
        if (!_sceneIndex.TryGetValue(transform, out var index))
        {
            index = _scene.Count;
            _scene.Add(transform);
            _sceneIndex[transform] = index;
            if (_scene.Count > _sceneCapacity)
            {
                // Grows by doubling; bindings happen on the main thread outside evaluation, so moving the table is safe.
                _sceneCapacity = Math.Max(4, _sceneCapacity * 2);
                Data->Scenes = (SceneEntry*)NativeMemory.Realloc(Data->Scenes, (nuint)(_sceneCapacity * sizeof(SceneEntry)));
            }
            Data->SceneCount = _scene.Count;
            Data->Scenes[index] = default;
        }
        return new SceneHandle(Id, index);
    }

    /// <summary>Copies the world frame of the animator's node and of every bound scene transform (main thread).</summary>
    internal void Snapshot()
    {
        var root = Root;
        Data->RootPosition = root.Position;
        Data->RootRotation = root.Rotation;
        Data->RootScale = root.LossyScale;
        for (var i = 0; i < _scene.Count; i++)
        {
            var t = _scene[i];
            ref var entry = ref Data->Scenes[i];
            if (t.Node.IsDestroyed)
            {
                entry.Live = 0;
                continue;
            }
            entry.Position = t.Position;
            entry.Rotation = t.Rotation;
            entry.Live = 1;
        }
    }

    /// <summary>Sets every live bone's local pose from an evaluated pose (main thread).</summary>
    internal void WriteBack(BonePose* pose)
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone.Node.IsDestroyed) continue;
            ref var p = ref pose[i];
            bone.SetLocalPose(p.Position, p.Rotation, p.Scale);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        NativeMemory.Free(Data->Parents);
        NativeMemory.Free(Data->BindPose);
        NativeMemory.Free(Data->Scenes);
        NativeMemory.Free(Data);
    }
}
