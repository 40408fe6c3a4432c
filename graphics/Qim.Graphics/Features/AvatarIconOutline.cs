using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;

namespace Qim;

/// <summary>
/// Draws a soft outline around a filtered set of objects: the objects go with the override material into a cleared
/// temporary picture, which is blurred across and then down with the same material and composited onto the camera's
/// picture in the outline colour. The one pass runs for every camera; no base event is raised.
/// </summary>
public sealed partial class AvatarIconOutline : QimRenderFeature
{
    /// <summary>The material made from the outline shader when the settings name none.</summary>
    public const string DefaultShader = "QIM/Outline/AvatarIcon";

    public enum RenderQueueType
    {
        Opaque = 0,
        Transparent = 1,
    }

    public sealed class FilterSettings
    {
        public RenderQueueType RenderQueueType = RenderQueueType.Opaque;
        /// <summary>One bit per layer; no layer by default.</summary>
        public int LayerMask;
        public string[]? PassNames;
    }

    public sealed class AvatarIconOutlineSettings
    {
        /// <summary>Name of the pass's profiling scope.</summary>
        public string passTag = "AvatarIconOutlineFeature";
        /// <summary>When the pass runs; raised to at least 150 by the creation hook.</summary>
        public PassEvent Event = PassEvent.AfterOpaques;
        public FilterSettings filterSettings = new();
        public Material? overrideMaterial;
        /// <summary>Its first entry is the shader pass the objects are drawn with.</summary>
        public List<int> overrideMaterialPassIndexList = [];
        /// <summary>Length of one blur step, in pixels of the camera's picture.</summary>
        public float BlurSize = 1.5f;
        public Color4 OutlineColor = new(1f, 0f, 0f, 0.05f);
    }

    public AvatarIconOutlineSettings settings = new();

    public AvatarIconOutlinePass? avatarIconOutlinePass;

    public override void Create()
    {
        settings.Event = FeatureFilters.AtLeastEarliest(settings.Event);
        var filter = settings.filterSettings ?? new FilterSettings();
        avatarIconOutlinePass = new AvatarIconOutlinePass(settings.passTag, settings.Event, filter.PassNames, filter.RenderQueueType, filter.LayerMask)
        {
            overrideMaterial = settings.overrideMaterial,
            overrideMaterialPassIndexList = settings.overrideMaterialPassIndexList ??= [],
            BlurSize = settings.BlurSize,
            OutlineColor = settings.OutlineColor,
        };
    }

    public override void AddRenderPasses(CameraPipeline renderer, in RenderingData data)
    {
        if (avatarIconOutlinePass is not { } pass) return;
        pass.Setup(renderer.CameraColorTarget);
        renderer.EnqueuePass(pass);
    }
}
