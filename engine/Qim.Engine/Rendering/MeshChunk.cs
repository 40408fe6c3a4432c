namespace Qim.Engine.Rendering;

/// <summary>
/// A piece of one sub-mesh small enough for 16-bit indices: <see cref="SourceVertices"/> lists the mesh's vertices it
/// uses (its local vertex i is the mesh's vertex SourceVertices[i]) and <see cref="Indices"/> index those local vertices.
/// </summary>
public sealed class MeshChunk(int[] sourceVertices, ushort[] indices)
{
    /// <summary>Most vertices a chunk holds: every local index fits in 16 bits.</summary>
    public const int MaxVertices = 65535;

    public int[] SourceVertices { get; } = sourceVertices;

    public ushort[] Indices { get; } = indices;

    /// <summary>
    /// Splits a sub-mesh into chunks of at most <paramref name="maxVertices"/> vertices, keeping every triangle or line
    /// whole and in order. A sub-mesh that fits comes back as one chunk.
    /// </summary>
    public static List<MeshChunk> Split(int[] indices, MeshTopology topology, int maxVertices = MaxVertices)
    {
        var stride = topology == MeshTopology.Lines ? 2 : 3;
        if (maxVertices < stride || maxVertices > MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(maxVertices), $"a chunk holds {stride} to {MaxVertices} vertices; {maxVertices} asked for");
        var chunks = new List<MeshChunk>();
        var map = new Dictionary<int, ushort>();
        var sources = new List<int>();
        var local = new List<ushort>();
        for (var p = 0; p + stride <= indices.Length; p += stride)
        {
            var added = 0;
            for (var k = 0; k < stride; k++)
                if (!map.ContainsKey(indices[p + k]) && indices.AsSpan(p, k).IndexOf(indices[p + k]) < 0) added++;
            if (sources.Count + added > maxVertices)
            {
                chunks.Add(new MeshChunk([.. sources], [.. local]));
                map.Clear();
                sources.Clear();
                local.Clear();
            }
            for (var k = 0; k < stride; k++)
            {
                var v = indices[p + k];
                if (!map.TryGetValue(v, out var li))
                {
                    li = (ushort)sources.Count;
                    map[v] = li;
                    sources.Add(v);
                }
                local.Add(li);
            }
        }
        if (local.Count > 0 || chunks.Count == 0) chunks.Add(new MeshChunk([.. sources], [.. local]));
        return chunks;
    }
}
