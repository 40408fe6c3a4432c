namespace Qim.Engine.Rendering;

/// <summary>
/// Temporary targets lent by shader property id. A target given back goes to a free list and is lent again for
/// the same descriptor; one left unused for <see cref="KeepFrames"/> frames is freed on the device.
/// Asking again for an id already held keeps the target when the descriptor matches and swaps it otherwise.
/// </summary>
public sealed class RenderTargetPool
{
    /// <summary>Frames a free target waits to be reused before its device objects are let go.</summary>
    public const int KeepFrames = 3;

    private readonly record struct FreeTarget(RenderTarget Target, int ReleasedFrame);

    private readonly Dictionary<int, RenderTarget> _held = [];
    private readonly List<FreeTarget> _free = [];
    private readonly List<int> _heldOrder = [];
    private int _frame;

    /// <summary>Held targets, by property id, in the order they were obtained.</summary>
    public IEnumerable<(int PropertyId, RenderTarget Target)> Held
    {
        get
        {
            foreach (var id in _heldOrder) yield return (id, _held[id]);
        }
    }

    public int FreeCount => _free.Count;

    public RenderTarget Get(int propertyId, RenderTargetDescriptor descriptor)
    {
        if (descriptor.Width <= 0 || descriptor.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(descriptor), $"temporary target '{ShaderIds.NameOf(propertyId)}' needs a positive size; got {descriptor.Width}x{descriptor.Height}");
        if (_held.TryGetValue(propertyId, out var current))
        {
            if (current.Descriptor == descriptor) return current;
            Release(propertyId);
        }
        RenderTarget? target = null;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_free[i].Target.Descriptor != descriptor) continue;
            target = _free[i].Target;
            _free.RemoveAt(i);
            break;
        }
        target ??= new RenderTarget(descriptor);
        target.Name = ShaderIds.NameOf(propertyId);
        _held[propertyId] = target;
        _heldOrder.Add(propertyId);
        return target;
    }

    public RenderTarget? Find(int propertyId) => _held.GetValueOrDefault(propertyId);

    /// <summary>Gives a target back; false when the id held none.</summary>
    public bool Release(int propertyId)
    {
        if (!_held.Remove(propertyId, out var target)) return false;
        _heldOrder.Remove(propertyId);
        _free.Add(new FreeTarget(target, _frame));
        return true;
    }

    /// <summary>Gives back every held target, in the order obtained; returns their ids.</summary>
    public List<int> ReleaseAll()
    {
        var ids = new List<int>(_heldOrder);
        foreach (var id in ids) Release(id);
        return ids;
    }

    /// <summary>Ends a frame: frees targets that waited too long, through <paramref name="free"/>.</summary>
    public void EndFrame(Action<RenderTarget>? free)
    {
        _frame++;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].ReleasedFrame <= KeepFrames) continue;
            free?.Invoke(_free[i].Target);
            _free.RemoveAt(i);
        }
    }

    /// <summary>Frees every target, held or not.</summary>
    public void Dispose(Action<RenderTarget>? free)
    {
        ReleaseAll();
        foreach (var f in _free) free?.Invoke(f.Target);
        _free.Clear();
    }
}
