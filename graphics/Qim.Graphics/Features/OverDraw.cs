using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim;

/// <summary>
/// Replaces the camera's picture by an overdraw view: at its event the current target is cleared to opaque black
/// and the filtered objects are drawn again with one material, by default one of the additive
/// "QIM/PostProcess/OverDraw", so each layer of overdraw adds the same heat. Derives from the pipeline's plain
/// feature base and raises no events.
/// </summary>
public sealed partial class OverDraw : RendererFeature
{
    public const string ShaderName = "QIM/PostProcess/OverDraw";

    public sealed class FilterSettings
    {
        public RenderQueueType RenderQueueType = RenderQueueType.All;
        /// <summary>One bit per layer; every layer by default.</summary>
        public int LayerMask = -1;
        public string[]? PassNames;
    }

    public sealed class Settings
    {
        public string passTag = "OverDrawPass";
        /// <summary>When the pass runs; raised to at least 150 by the creation hook.</summary>
        public PassEvent renderPassEvent = PassEvent.AfterTransparents;
        public FilterSettings filterSettings = new();
        /// <summary>None: the material made from the overdraw shader.</summary>
        public Material? overrideMaterial;
        public int overrideMaterialPassIndex;
    }

    public Settings settings = new();

    public OverDrawPass? overDrawPass;

    public override void Create()
    {
        settings.renderPassEvent = FeatureFilters.AtLeastEarliest(settings.renderPassEvent);
        var pass = new OverDrawPass(settings.passTag, settings.renderPassEvent, settings.filterSettings ?? new FilterSettings());
        if (settings.overrideMaterial is { } material) pass.overrideMaterial = material;
        pass.overrideMaterialPassIndex = settings.overrideMaterialPassIndex;
        overDrawPass = pass;
    }

    public override void AddRenderPasses(CameraPipeline renderer, in RenderingData data)
    {
        if (overDrawPass is { } pass) renderer.EnqueuePass(pass);
    }

    public sealed class OverDrawPass : RenderPass
    {
        private static readonly Action<OverDrawPass, RenderContext, CommandBuffer> s_body = static (pass, context, _) => pass.Draw(context);

        private readonly string m_ProfilerTag;
        public readonly RenderQueueType renderQueueType;
        private readonly DrawFilter m_filteringSettings;
        private readonly List<string> m_ShaderTagIdList;

        public OverDrawPass(string profilerTag, PassEvent renderPassEvent, FilterSettings filter)
        {
            ProfilingName = "OverDrawPass";
            m_ProfilerTag = profilerTag ?? "";
            Event = renderPassEvent;
            renderQueueType = filter.RenderQueueType;
            overrideMaterial = new Material(Shader.Find(ShaderName)) { Name = "overdraw" };
            overrideMaterialPassIndex = 0;
            m_filteringSettings = FeatureFilters.Range(filter.RenderQueueType, filter.LayerMask);
            m_ShaderTagIdList = FeatureFilters.Tags(filter.PassNames);
        }

        public Material overrideMaterial { get; set; }

        public int overrideMaterialPassIndex { get; set; }

        public DrawFilter Filter => m_filteringSettings;

        public IReadOnlyList<string> ShaderTags => m_ShaderTagIdList;

        public override void Configure(CommandBuffer commands, RenderTargetDescriptor cameraTarget) =>
            commands.ClearRenderTarget(ClearFlags.All, new Color4(0f, 0f, 0f, 1f));

        public override void Execute(RenderContext context, in RenderingData data) =>
            FeatureFilters.Profiled(context, "OverDrawPass", m_ProfilerTag, this, s_body);

        private void Draw(RenderContext context) =>
            context.DrawRenderers(m_filteringSettings with { Tags = m_ShaderTagIdList, OverrideMaterial = overrideMaterial, OverridePass = overrideMaterialPassIndex });
    }
}
