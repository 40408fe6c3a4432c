namespace Qim.Engine.Physics;

/// <summary>Whether a scene query sees trigger colliders.</summary>
public enum TriggerQuery
{
    Collide,
    Ignore,
}
