using Qim.Engine.Animation;
using Qim.Engine.Animation.Graph;
using Qim.Engine.Logging;
using Qim.Engine.Scenes;

namespace Qim;

/// <summary>
/// A character's playable graph "QimPlayable", beside its <see cref="Qim.Engine.Animation.Animator"/>: the
/// controller playable at the head of a chain of job playables whose last one feeds the output "output". The game
/// code builds it (<see cref="Init"/>), inserts and removes jobs, and sets up limb and head IK from the bones assigned
/// here (<see cref="CreatePlayable"/>). The component owns the graph and the handle buffers and releases both when
/// it is destroyed. Main thread only.
/// </summary>
public sealed partial class AOTGenericReferences : Component
{
    private Animator? animator;
    private AnimatorController? runtimeAnimatorController;
    private PlayableGraph? m_Graph;

    /// <summary>Head of the chain: plays the animator's controller.</summary>
    public ControllerPlayable? ACP;

    /// <summary>Carried for the game code; not read here.</summary>
    public AvatarMask[] AvatarMasks = [];

    private float m_Speed = 1f;

    public NodeTransform[] TopBones = [];
    public NodeTransform[] MidBones = [];
    public NodeTransform[] BottomBones = [];
    public NodeTransform[] Effectors = [];
    public NodeTransform? HeadBone;
    public NodeTransform? LookAtPoint;
    public NodeTransform? SpineBone;
    public NodeTransform? SpineTarget;

    private NativeBuffer<StreamHandle> topHandles;
    private NativeBuffer<StreamHandle> midHandles;
    private NativeBuffer<StreamHandle> bottomHandles;
    private NativeBuffer<SceneHandle> effectorHandles;
    private StreamHandle headHandle;
    private SceneHandle targetHandle;
    private StreamHandle spineHandle;
    private SceneHandle spineHandleTargetHandle;
    private JobPlayable<QimIKJob>? twoBoneIKPlayable;

    // Every IK playable inserted, since all of them read the handle buffers: a change of chain count takes them out
    // before the buffers they read are released.
    private readonly List<JobPlayable<QimIKJob>> _ikPlayables = [];

    public PlayableGraph? Graph => m_Graph;

    /// <summary>The IK playable of the last <see cref="CreatePlayable"/>, or null.</summary>
    public JobPlayable<QimIKJob>? IKPlayable => twoBoneIKPlayable is { IsValid: true } ? twoBoneIKPlayable : null;

    public Animator? Animator
    {
        get => animator;
        set => animator = value;
    }

    /// <summary>Playback speed: sets the animator's and the controller playable's speed too.</summary>
    public float Speed
    {
        get => m_Speed;
        set
        {
            m_Speed = value;
            if (animator is { IsDestroyed: false }) animator.Speed = value;
            if (ACP is { IsValid: true }) ACP.Speed = m_Speed;
        }
    }

    protected override void OnCreated() => World.Loop.Initialize();

    /// <summary>Takes the animator and its controller and builds the graph, at speed 1. A graph built before is destroyed.</summary>
    public void Init()
    {
        animator = GetComponent<Animator>()
            ?? throw new NullReferenceException($"{Node.Path}: AOTGenericReferences.Init needs an Animator on the same object");
        runtimeAnimatorController = animator.Controller;
        CreateGraph();
        Speed = 1f;
    }

    private void CreateGraph()
    {
        // Only the newest graph drives the animator, so an older one would only hold memory and playables.
        m_Graph?.Destroy();
        _ikPlayables.Clear();
        twoBoneIKPlayable = null;
        m_Graph = PlayableGraph.Create("QimPlayable", World);
        m_Graph.TimeMode = GraphTimeMode.GameTime;
        ACP = ControllerPlayable.Create(m_Graph, runtimeAnimatorController);
        m_Graph.CreateAnimationOutput("output", animator!).Source = ACP;
        m_Graph.Play();
    }

    protected override void OnDestroyed()
    {
        if (m_Graph is { IsValid: true }) m_Graph.Destroy();
        topHandles.Dispose();
        midHandles.Dispose();
        bottomHandles.Dispose();
        effectorHandles.Dispose();
    }

    private PlayableGraph GraphOrFail() => m_Graph ?? throw new InvalidOperationException($"{Node.Path}: call Init before changing the chain");
}
