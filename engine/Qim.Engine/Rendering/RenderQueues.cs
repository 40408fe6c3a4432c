namespace Qim.Engine.Rendering;

/// <summary>
/// Render queue numbers: a camera draws materials by ascending queue. Queues up to <see cref="OpaqueLast"/> are the
/// opaque range (sorted front to back); higher ones the transparent range (sorted back to front).
/// </summary>
public static class RenderQueues
{
    public const int Background = 1000;
    public const int Opaque = 2000;
    public const int Cutout = 2450;
    public const int OpaqueLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    public static bool IsOpaque(int queue) => queue <= OpaqueLast;
}
