namespace Qim.Engine.Rendering;

/// <summary>
/// Reusable <see cref="CommandBuffer"/>s, so passes that take one every frame do not allocate. Buffers come back
/// cleared and renamed; giving one back twice is ignored.
/// </summary>
public sealed class CommandBufferPool
{
    private readonly Stack<CommandBuffer> _free = new();
    private readonly HashSet<CommandBuffer> _freeSet = new(ReferenceEqualityComparer.Instance);

    public CommandBuffer Get(string name = "")
    {
        if (_free.TryPop(out var buffer))
        {
            _freeSet.Remove(buffer);
            buffer.Name = name ?? "";
            return buffer;
        }
        return new CommandBuffer(name);
    }

    public void Release(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!_freeSet.Add(buffer)) return;
        buffer.Clear();
        _free.Push(buffer);
    }

    /// <summary>Buffers waiting to be reused.</summary>
    public int FreeCount => _free.Count;
}
