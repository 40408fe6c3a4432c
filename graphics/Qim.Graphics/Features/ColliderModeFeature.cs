using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim;

/// <summary>
/// Draws two filtered groups of objects again at its event, the on group with the on material and then the off
/// group with the off material, both under one optional depth and stencil state. The one pass runs for every
/// camera; no base event is raised. The camera settings are carried to the pass and not applied.
/// </summary>
public sealed partial class ColliderModeFeature : QimRenderFeature
{
    public enum RenderQueueType
    {
        Opaque = 0,
        Transparent = 1,
        All = 2,
    }

    public sealed class FilterSettings
    {
        public RenderQueueType RenderQueueType = RenderQueueType.All;
        public int LayerMask;
        public string[]? PassNames;
    }

    public sealed class CustomCameraSettings
    {
        public bool overrideCamera;
        public bool restoreCamera = true;
        public Vec4 offset;
        public float cameraFieldOfView = 60f;
    }

    public sealed class ColliderModeSettings
    {
        public string passTag = "ColliderModeFeature";
        /// <summary>When the pass runs; raised to at least 150 by the creation hook.</summary>
        public PassEvent Event = PassEvent.AfterOpaques;
        public FilterSettings onFilterSettings = new();
        public FilterSettings offFilterSettings = new();
        public Material? onOverrideMaterial;
        public Material? offOverrideMaterial;
        public int overrideMaterialPassIndex;
        public bool overrideDepthState;
        public CompareFunction depthCompareFunction = CompareFunction.LessEqual;
        public bool enableWrite = true;
        public StencilSettings stencilSettings = new();
        public CustomCameraSettings cameraSettings = new();
    }

    public ColliderModeSettings settings = new();

    public ColliderModePass? colliderModePass;

    public override void Create()
    {
        settings.Event = FeatureFilters.AtLeastEarliest(settings.Event);
        var pass = new ColliderModePass(settings.passTag, settings.Event, settings.onFilterSettings ?? new FilterSettings(),
            settings.offFilterSettings ?? new FilterSettings(), settings.cameraSettings ?? new CustomCameraSettings())
        {
            overrideOnMaterial = settings.onOverrideMaterial,
            overrideOffMaterial = settings.offOverrideMaterial,
            overrideMaterialPassIndex = settings.overrideMaterialPassIndex,
        };
        if (settings.overrideDepthState) pass.SetDetphState(settings.enableWrite, settings.depthCompareFunction);
        if (settings.stencilSettings is { overrideStencilState: true } s)
            pass.SetStencilState(s.stencilReference, s.stencilCompareFunction, s.passOperation, s.failOperation, s.zFailOperation);
        colliderModePass = pass;
    }

    public override void AddRenderPasses(CameraPipeline renderer, in RenderingData data)
    {
        if (colliderModePass is { } pass) renderer.EnqueuePass(pass);
    }
}
