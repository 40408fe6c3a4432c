/// <summary>Which render queues a feature's filter takes: the opaque range, the transparent range, or all queues.</summary>
public enum RenderQueueType
{
    Opaque = 0,
    Transparent = 1,
    All = 2,
}
