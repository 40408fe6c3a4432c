using Qim.Engine.Mathematics;

namespace Qim.Engine.Rendering;

/// <summary>The arrays of a mesh as a device uploads them; attribute arrays are empty or one entry per vertex.</summary>
public readonly record struct MeshData(Vec3[] Vertices, Vec3[] Normals, Vec2[] Uvs, Color4[] Colors, MeshData.Part[] Parts)
{
    /// <summary>One sub-mesh: its indices and how they are read.</summary>
    public readonly record struct Part(int[] Indices, MeshTopology Topology);
}
