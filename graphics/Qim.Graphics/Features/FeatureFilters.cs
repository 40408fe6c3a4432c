using Qim.Engine.Rendering;

namespace Qim;

/// <summary>What the features share when they turn their settings into filtered draws.</summary>
internal static class FeatureFilters
{
    /// <summary>The shader pass tags drawn when a filter names none.</summary>
    public static readonly IReadOnlyList<string> DefaultTags = ["SRPDefaultUnlit", "UniversalForward", "UniversalForwardOnly", "LightweightForward"];

    /// <summary>The earliest event the features that take one accept.</summary>
    public const PassEvent EarliestEvent = PassEvent.BeforePrePasses;

    public static List<string> Tags(string[]? passNames) =>
        passNames is { Length: > 0 } ? [.. passNames] : [.. DefaultTags];

    /// <summary>
    /// The queue range of a filter (transparent, opaque, or every queue for any other value), every rendering layer,
    /// sorted back to front for the transparent range and front to back, the camera's order, otherwise.
    /// </summary>
    public static DrawFilter Range(RenderQueueType type, int layerMask) => type switch
    {
        RenderQueueType.Transparent => DrawFilter.Transparent with { LayerMask = layerMask, BackToFront = true },
        RenderQueueType.Opaque => DrawFilter.Opaque with { LayerMask = layerMask, BackToFront = false },
        _ => DrawFilter.All with { LayerMask = layerMask, BackToFront = false },
    };

    public static PassEvent AtLeastEarliest(PassEvent value) => value < EarliestEvent ? EarliestEvent : value;

    /// <summary>
    /// Runs a pass body inside its profiling scope on a pooled buffer: the scope is opened and run, the body records
    /// into the cleared buffer, then the scope is closed and the rest run. When the body or its commands fail, what
    /// is left is dropped, the scope is closed all the same, and the failure goes on.
    /// </summary>
    public static void Profiled<TState>(RenderContext context, string bufferName, string scope, TState state, Action<TState, RenderContext, CommandBuffer> body)
    {
        var cmd = context.Buffers.Get(bufferName);
        try
        {
            cmd.BeginSample(scope);
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            try
            {
                body(state, context, cmd);
                cmd.EndSample(scope);
                context.ExecuteCommandBuffer(cmd);
            }
            catch
            {
                // Failed while recording or while running what was recorded: the rest is dropped, the scope still closes.
                cmd.Clear();
                cmd.EndSample(scope);
                context.ExecuteCommandBuffer(cmd);
                throw;
            }
        }
        finally { context.Buffers.Release(cmd); }
    }
}
