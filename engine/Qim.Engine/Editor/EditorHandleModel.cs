using Qim.Engine.Mathematics;
using Qim.Engine.Scenes;

namespace Qim.Engine.Editor;

/// <summary>
/// What a handle shows and hit-tests: a child object of the handle. The base keeps the selected axis and the lock;
/// derived models draw themselves and answer <see cref="HitTest"/>.
/// </summary>
public abstract class EditorHandleModel : Component
{
    protected HandleAxis SelectedAxis { get; private set; }

    protected LockObject Lock { get; private set; } = new();

    protected RuntimeEditor Editor => RuntimeEditor.Of(World);

    public virtual void Select(HandleAxis axis) => SelectedAxis = axis;

    public virtual void SetLock(LockObject lockObject) => Lock = lockObject ?? new LockObject();

    /// <summary>Brings what the model shows up to date with its handle.</summary>
    public virtual void UpdateModel() { }

    /// <summary>The axis the ray hits and its distance; <see cref="HandleAxis.None"/> and infinity for none.</summary>
    public virtual HandleAxis HitTest(Ray3 ray, out float distance)
    {
        distance = float.PositiveInfinity;
        return HandleAxis.None;
    }
}
