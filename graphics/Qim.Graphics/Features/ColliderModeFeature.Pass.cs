/*
 * Redraws two filtered sets of objects with replacement materials inside one render pass. The
 * constructor fixes both filters and the tag list, while the feature's Create sets the materials,
 * pass index and optional depth or stencil state on the finished pass. Execute hands a shared
 * delegate to the profiling helper, and that delegate leads to Draw. Draw reads the mutable values
 * at that moment, so a change made later takes effect at the next draw.
 */
using Qim.Engine.Rendering;

namespace Qim;

public sealed partial class ColliderModeFeature
{
    /// <summary>
    /// Per camera: the on group with the on material, then the off group with the off material, each under the
    /// pass's render-state block. The on filter's queue type chooses the sorting and its pass names the tags of both.
    /// A group whose material is missing is not drawn.
    /// </summary>
    public sealed class ColliderModePass : RenderPass
    {
        /// <summary>
        /// Captures nothing and receives the pass as an argument, so one delegate serves every
        /// instance without a new closure per frame.
        /// </summary>
        private static readonly Action<ColliderModePass, RenderContext, CommandBuffer> s_body = static (pass, context, _) => pass.Draw(context);

        public readonly RenderQueueType renderQueueType;
        private readonly DrawFilter m_OnFilteringSettings;
        private readonly DrawFilter m_OffFilteringSettings;
        private readonly string m_ProfilerTag;
        private readonly List<string> m_ShaderTagIdList;
        private RenderStateBlock m_RenderStateBlock = RenderStateBlock.None;

        public ColliderModePass(string profilerTag, PassEvent renderPassEvent, FilterSettings filter, FilterSettings filter2, CustomCameraSettings cameraSettings)
        {
            ProfilingName = "RenderObjectsPass";
            m_ProfilerTag = profilerTag ?? "";
            Event = renderPassEvent;
            renderQueueType = filter.RenderQueueType;
            m_CameraSettings = cameraSettings;
            // Taken from the on filter alone: with on set to All and off to Transparent, neither
            // group is sorted back to front.
            var backToFront = filter.RenderQueueType == RenderQueueType.Transparent;
            // The cast goes by number, so the nested enum's values must stay in step with the
            // global enum's.
            m_OnFilteringSettings = FeatureFilters.Range((global::RenderQueueType)filter.RenderQueueType, filter.LayerMask) with { BackToFront = backToFront };
            m_OffFilteringSettings = FeatureFilters.Range((global::RenderQueueType)filter2.RenderQueueType, filter2.LayerMask) with { BackToFront = backToFront };
            m_ShaderTagIdList = FeatureFilters.Tags(filter.PassNames);
        }

        public CustomCameraSettings m_CameraSettings { get; }

        public Material? overrideOnMaterial { get; set; }

        public Material? overrideOffMaterial { get; set; }

        /// <summary>
        /// Used with both materials, so the index has to suit the shader of each.
        /// </summary>
        public int overrideMaterialPassIndex { get; set; }

        public RenderStateBlock RenderStateBlock => m_RenderStateBlock;

        public DrawFilter OnFilter => m_OnFilteringSettings;

        public DrawFilter OffFilter => m_OffFilteringSettings;

        public IReadOnlyList<string> ShaderTags => m_ShaderTagIdList;

        /// <summary>
        /// Builds on the current block and stores the result back, so depth and stencil settings
        /// can be combined.
        /// </summary>
        public void SetDetphState(bool writeEnabled, CompareFunction function) =>
            m_RenderStateBlock = m_RenderStateBlock.WithDepth(new DepthState(writeEnabled, function));

        public void SetStencilState(int reference, CompareFunction compareFunction, StencilOp passOp, StencilOp failOp, StencilOp zFailOp) =>
            m_RenderStateBlock = m_RenderStateBlock.WithStencil(StencilState.Default.BothFaces(compareFunction, passOp, failOp, zFailOp), reference);

        public override void Execute(RenderContext context, in RenderingData data) =>
            FeatureFilters.Profiled(context, "", m_ProfilerTag, this, s_body);

        private void Draw(RenderContext context)
        {
            // Drawn first, so depth or stencil values written here can affect which off-group
            // pixels pass.
            if (!Material.IsMissing(overrideOnMaterial))
                context.DrawRenderers(m_OnFilteringSettings with { Tags = m_ShaderTagIdList, OverrideMaterial = overrideOnMaterial, OverridePass = overrideMaterialPassIndex, State = m_RenderStateBlock });
            if (!Material.IsMissing(overrideOffMaterial))
                context.DrawRenderers(m_OffFilteringSettings with { Tags = m_ShaderTagIdList, OverrideMaterial = overrideOffMaterial, OverridePass = overrideMaterialPassIndex, State = m_RenderStateBlock });
        }
    }
}
