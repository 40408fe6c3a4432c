using Qim.Engine.Rendering;

namespace Qim.Engine.Tests.Rendering.Pipeline;

/// <summary>A pass that writes what it was asked to do into a shared journal, and runs an optional body.</summary>
internal sealed class JournalPass : RenderPass
{
    private readonly List<string> _journal;
    private readonly Action<RenderContext>? _execute;

    public JournalPass(string name, PassEvent at, List<string> journal, Action<RenderContext>? execute = null)
    {
        Name = name;
        Event = at;
        _journal = journal;
        _execute = execute;
    }

    public string Name { get; }

    public JournalPass Named(string profilingName)
    {
        ProfilingName = profilingName;
        return this;
    }

    public override void Configure(CommandBuffer commands, RenderTargetDescriptor cameraTarget)
    {
        _journal.Add($"configure {Name}");
    }

    public override void Execute(RenderContext context, in RenderingData data)
    {
        _journal.Add($"execute {Name}");
        _execute?.Invoke(context);
    }

    public override void OnCameraCleanup(CommandBuffer commands)
    {
        _journal.Add($"cleanup {Name}");
    }
}

/// <summary>A feature that queues the given passes for every camera, and counts its hooks.</summary>
internal sealed class ListFeature(params RenderPass[] passes) : RendererFeature
{
    public int Created;
    public Exception? ThrowOnAdd;

    public override void Create() => Created++;

    public override void AddRenderPasses(CameraPipeline renderer, in RenderingData data)
    {
        if (ThrowOnAdd is { } e) throw e;
        foreach (var pass in passes) renderer.EnqueuePass(pass);
    }
}
