using Qim.Engine.Logging;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim;

public sealed partial class AvatarIconOutline
{
    /// <summary>
    /// Per camera: obtains two temporary pictures the camera's size, draws the filtered objects into the first
    /// (sharing the camera's depth), blurs it along x into the second and along y back into the first (shader pass
    /// 3, "_BlurDirection"), and composites it onto the camera's picture with "_OutlineColor" (shader pass 5).
    /// With an empty pass-index list no object is drawn; without a material the outline shader's own is used.
    /// </summary>
    public sealed class AvatarIconOutlinePass : RenderPass
    {
        public const int BlurPass = 3;
        public const int CompositePass = 5;

        private static readonly Action<AvatarIconOutlinePass, RenderContext, CommandBuffer> s_body = static (pass, context, cmd) => pass.Record(context, cmd);

        public readonly RenderQueueType renderQueueType;
        private readonly DrawFilter m_FilteringSettings;
        private readonly string m_ProfilerTag;
        private readonly List<string> m_ShaderTagIdList;
        private readonly int m_blurDirectionId = ShaderIds.Of("_BlurDirection");
        private readonly int m_outlineColorId = ShaderIds.Of("_OutlineColor");
        private readonly int tmpTexID1 = ShaderIds.Of("_tmpTexID1");
        private readonly int tmpTexID2 = ShaderIds.Of("_tmpTexID2");
        private RenderTargetId m_ColorAttachment = RenderTargetId.CameraColor;
        private Material? _fallback;
        private bool _warnedEmptyList;

        public AvatarIconOutlinePass(string profilerTag, PassEvent renderPassEvent, string[]? shaderTags, RenderQueueType renderQueueType, int layerMask)
        {
            ProfilingName = "AvatarIconOutlinePass";
            m_ProfilerTag = profilerTag ?? "";
            Event = renderPassEvent;
            this.renderQueueType = renderQueueType;
            m_ShaderTagIdList = FeatureFilters.Tags(shaderTags);
            m_FilteringSettings = FeatureFilters.Range(renderQueueType == RenderQueueType.Transparent ? global::RenderQueueType.Transparent : global::RenderQueueType.Opaque, layerMask);
        }

        public Material? overrideMaterial { get; set; }

        public List<int> overrideMaterialPassIndexList { get; set; } = [];

        public float BlurSize { get; set; }

        public Color4 OutlineColor { get; set; } = new(1f, 1f, 1f, 1f);

        /// <summary>The shader pass tags the filter draws.</summary>
        public IReadOnlyList<string> ShaderTags => m_ShaderTagIdList;

        public DrawFilter Filter => m_FilteringSettings;

        public RenderTargetId ColorAttachment => m_ColorAttachment;

        public void Setup(RenderTargetId _ColorAttachment) => m_ColorAttachment = _ColorAttachment;

        public override void Configure(CommandBuffer commands, RenderTargetDescriptor cameraTarget)
        {
            commands.GetTemporaryRT(tmpTexID1, cameraTarget);
            commands.GetTemporaryRT(tmpTexID2, cameraTarget);
            commands.SetRenderTarget(tmpTexID1, RenderTargetId.Active);
            commands.ClearRenderTarget(ClearFlags.Color, new Color4(0f, 0f, 0f, 0f));
        }

        public override void Execute(RenderContext context, in RenderingData data) =>
            FeatureFilters.Profiled(context, "", m_ProfilerTag, this, s_body);

        public override void OnCameraCleanup(CommandBuffer commands)
        {
            commands.ReleaseTemporaryRT(tmpTexID1);
            commands.ReleaseTemporaryRT(tmpTexID2);
        }

        private void Record(RenderContext context, CommandBuffer cmd)
        {
            var material = Material.IsMissing(overrideMaterial) ? _fallback ??= new Material(Shader.Find(DefaultShader)) { Name = "avatar icon outline" } : overrideMaterial!;
            var list = overrideMaterialPassIndexList;
            if (list is { Count: > 0 })
                context.DrawRenderers(m_FilteringSettings with { Tags = m_ShaderTagIdList, OverrideMaterial = material, OverridePass = list[0] });
            else if (!_warnedEmptyList)
            {
                // Said once per pass: the game code may fill the shared list later, and a frame's log line each frame helps nobody.
                _warnedEmptyList = true;
                Log.Warning($"[AvatarIconOutline] '{m_ProfilerTag}': the override material's pass-index list is empty, so no object is drawn into the outline");
            }
            cmd.SetGlobalVector(m_blurDirectionId, new Vec4(BlurSize, 0f, 0f, 0f));
            cmd.Blit(tmpTexID1, tmpTexID2, material, BlurPass);
            cmd.SetGlobalVector(m_blurDirectionId, new Vec4(0f, BlurSize, 0f, 0f));
            cmd.Blit(tmpTexID2, tmpTexID1, material, BlurPass);
            cmd.SetGlobalColor(m_outlineColorId, OutlineColor);
            cmd.Blit(tmpTexID1, m_ColorAttachment, material, CompositePass);
        }
    }
}
