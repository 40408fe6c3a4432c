using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Physics;

/// <summary>
/// The scene queries of one world over its enabled colliders: the nearest hit of a ray, all hits sorted by distance.
/// A layer mask has bit (1 &lt;&lt; layer) set for each layer it sees. Main thread only.
/// </summary>
public sealed class PhysicsScene
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private readonly List<Collider> _colliders = [];

    private PhysicsScene() { }

    public static PhysicsScene Of(World world) => world.GetOrAddService(static _ => new PhysicsScene());

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>The nearest hit within <paramref name="maxDistance"/> of a collider whose layer is in the mask.</summary>
    public bool Raycast(Ray3 ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Collide)
    {
        hit = default;
        var found = false;
        foreach (var collider in _colliders)
        {
            if (!Sees(collider, layerMask, triggers)) continue;
            if (collider.Raycast(ray, out var h, maxDistance) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every hit within <paramref name="maxDistance"/>, nearest first; one per collider.</summary>
    public RaycastHit[] RaycastAll(Ray3 ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.Collide)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in _colliders)
            if (Sees(collider, layerMask, triggers) && collider.Raycast(ray, out var h, maxDistance))
                hits.Add(h);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private static bool Sees(Collider collider, int layerMask, TriggerQuery triggers) =>
        (layerMask & (1 << collider.Layer)) != 0 && !(collider.IsTrigger && triggers == TriggerQuery.Ignore) && collider.IsActiveAndEnabled;
}
