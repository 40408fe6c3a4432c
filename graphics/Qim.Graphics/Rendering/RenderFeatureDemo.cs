/*
 * Drives four renderer features from key presses. The first frame registers the shaders, builds
 * the features, adds them to the world's pipeline switched off, and then has Apply copy the four
 * bool fields into their IsActive flags. Later frames flip those fields on a key press and call
 * Apply again, so the fields hold the state and the features follow. Destruction takes the
 * features back out of the pipeline.
 */
using Qim.Engine.Input;
using Qim.Engine.Mathematics;
using Qim.Engine.Rendering;
using Qim.Engine.Scenes;
using Qim.Engine.UI;

namespace Qim.Rendering;

/// <summary>
/// Shows the renderer features in a scene: B toggles the dual blur, O the overdraw view, C the collider mode (the
/// objects on <see cref="ColliderOnLayer"/> against those on <see cref="ColliderOffLayer"/>), L the outline around
/// the objects on <see cref="OutlineLayer"/>. The optional <see cref="Help"/> label shows which are on.
/// </summary>
public sealed class RenderFeatureDemo : Component
{
    /// <summary>
    /// Layer numbers, not masks: the first frame shifts them into bits, 9 becoming 1 &lt;&lt; 9 =
    /// 512, and later changes do not reach the filters.
    /// </summary>
    public int OutlineLayer = 9;
    public int ColliderOnLayer = 10;
    public int ColliderOffLayer = 11;
    public Color4 OutlineColor = new(1f, 0.55f, 0.1f, 1f);
    public float OutlineBlurSize = 1.5f;
    /// <summary>
    /// Code that sets one of these switches directly must call Apply, since OnFrame does so only
    /// after a key press.
    /// </summary>
    public bool Blur;
    public bool Overdraw;
    public bool Colliders;
    public bool Outline;
    public Label? Help;

    private readonly List<RendererFeature> _added = [];

    public DualBlur? BlurFeature { get; private set; }

    public OverDraw? OverdrawFeature { get; private set; }

    public ColliderModeFeature? ColliderFeature { get; private set; }

    public AvatarIconOutline? OutlineFeature { get; private set; }

    protected override void OnFirstFrame()
    {
        // Comes first because the overdraw pass looks its shader up by name while it is being
        // constructed.
        GraphicsShaderSource.AddTo(World);
        var pipeline = RenderSystem.Of(World).Pipeline;
        BlurFeature = Add(pipeline, new DualBlur { Name = "demo blur" });
        OverdrawFeature = Add(pipeline, new OverDraw { Name = "demo overdraw" });
        // With reference 1 and NotEqual, the first fragment on a pixel whose stencil is not yet 1
        // passes and writes 1; later fragments there fail the test.
        ColliderFeature = Add(pipeline, new ColliderModeFeature
        {
            Name = "demo collider mode",
            settings =
            {
                onFilterSettings = { LayerMask = 1 << ColliderOnLayer },
                offFilterSettings = { LayerMask = 1 << ColliderOffLayer },
                onOverrideMaterial = ColliderModeMaterials.On(),
                offOverrideMaterial = ColliderModeMaterials.Off(),
                // Seen through everything, each pixel tinted once, the on group first.
                overrideDepthState = true,
                depthCompareFunction = CompareFunction.Always,
                enableWrite = false,
                stencilSettings = new StencilSettings { overrideStencilState = true, stencilReference = 1, stencilCompareFunction = CompareFunction.NotEqual, passOperation = StencilOp.Replace },
            },
        });
        OutlineFeature = Add(pipeline, new AvatarIconOutline
        {
            Name = "demo outline",
            settings =
            {
                filterSettings = { LayerMask = 1 << OutlineLayer },
                overrideMaterialPassIndexList = [0],
                BlurSize = OutlineBlurSize,
                OutlineColor = OutlineColor,
            },
        });
        Apply();
    }

    protected override void OnFrame()
    {
        if (BlurFeature is null) return;
        var input = InputState.Of(World);
        var changed = false;
        if (input.KeyPressedThisFrame(Key.B)) { Blur = !Blur; changed = true; }
        if (input.KeyPressedThisFrame(Key.O)) { Overdraw = !Overdraw; changed = true; }
        if (input.KeyPressedThisFrame(Key.C)) { Colliders = !Colliders; changed = true; }
        if (input.KeyPressedThisFrame(Key.L)) { Outline = !Outline; changed = true; }
        if (changed) Apply();
    }

    protected override void OnDestroyed()
    {
        var pipeline = RenderSystem.Of(World).Pipeline;
        // Goes by what Add recorded, so destruction before the first frame removes nothing.
        foreach (var feature in _added) pipeline.RemoveFeature(feature);
        _added.Clear();
    }

    /// <summary>Puts the features in the state of the four switches.</summary>
    public void Apply()
    {
        // Before the first frame there is nothing to switch; the fields keep their values and
        // OnFirstFrame applies them once the features exist.
        if (BlurFeature is null) return;
        BlurFeature.IsActive = Blur;
        OverdrawFeature!.IsActive = Overdraw;
        ColliderFeature!.IsActive = Colliders;
        OutlineFeature!.IsActive = Outline;
        if (Help is not null)
            Help.Text = $"[B] blur {OnOff(Blur)}   [O] overdraw {OnOff(Overdraw)}   [C] collider mode {OnOff(Colliders)}   [L] outline {OnOff(Outline)}";
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    private T Add<T>(RenderPipeline pipeline, T feature) where T : RendererFeature
    {
        // Switched off before it joins the pipeline, so it stays off until Apply has read the
        // switches.
        feature.IsActive = false;
        pipeline.AddFeature(feature);
        _added.Add(feature);
        return feature;
    }
}
