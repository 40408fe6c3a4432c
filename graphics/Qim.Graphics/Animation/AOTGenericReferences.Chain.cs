using Qim.Engine.Animation;
using Qim.Engine.Animation.Graph;
using Qim.Engine.Logging;
using Qim.Engine.Mathematics;

namespace Qim;

public sealed partial class AOTGenericReferences
{
    /// <summary>Makes <paramref name="playable"/> the last of the chain, fed by the old last one at weight 1.</summary>
    public Playable InsertOutputAnimationScriptPlayable(Playable playable)
    {
        var output = GraphOrFail().GetOutput(0);
        m_Graph!.Connect(output.Source!, 0, playable, 0);
        playable.SetInputWeight(0, 1f);
        output.Source = playable;
        return playable;
    }

    /// <summary>A new playable running a copy of <paramref name="data"/>, made the last of the chain.</summary>
    public JobPlayable<T> InsertOutputJob<T>(T data) where T : struct, IAnimationJob
    {
        var playable = JobPlayable<T>.Create(GraphOrFail(), data, 1);
        InsertOutputAnimationScriptPlayable(playable);
        return playable;
    }

    /// <summary>A new playable running a copy of <paramref name="data"/>, linked just before the last one.</summary>
    public JobPlayable<T> InsertJobBeforeLast<T>(T data) where T : struct, IAnimationJob
    {
        var playable = JobPlayable<T>.Create(GraphOrFail(), data, 1);
        LinkBefore(m_Graph!.GetOutput(0).Source!, playable);
        return playable;
    }

    /// <summary>Links <paramref name="playable"/> just before <paramref name="targetPlayable"/>.</summary>
    public void InsertPlayableBeforePlayable(Playable targetPlayable, Playable playable)
    {
        GraphOrFail();
        LinkBefore(targetPlayable, playable);
    }

    /// <summary>A new playable running a copy of <paramref name="data"/>, linked just before <paramref name="targetPlayable"/>.</summary>
    public JobPlayable<T> InsertJobBeforePlayable<T>(Playable targetPlayable, T data) where T : struct, IAnimationJob
    {
        var playable = JobPlayable<T>.Create(GraphOrFail(), data, 1);
        LinkBefore(targetPlayable, playable);
        return playable;
    }

    private void LinkBefore(Playable last, Playable playable)
    {
        ArgumentNullException.ThrowIfNull(last);
        var src = last.GetInput(0);
        m_Graph!.Disconnect(last, 0);
        m_Graph.Connect(src!, 0, playable, 0);
        m_Graph.Connect(playable, 0, last, 0);
    }

    /// <summary>Takes the playable out of the chain and joins its neighbours; it stays in the graph, unlinked.</summary>
    public static void DisconnectPlayable(Playable? playable)
    {
        if (playable is not { IsValid: true } || playable.InputCount == 0) return;
        if (playable.GetInput(0) is not { IsValid: true } input) return;
        var graph = playable.Graph;
        var output = playable.GetOutput(0);
        var port = playable.ConsumerPort;
        graph.Disconnect(playable, 0);
        if (output is { IsValid: true })
        {
            // The input it actually feeds, so a playable on a mixer's content input keeps the mixer's chain whole.
            graph.Disconnect(output, port);
            graph.Connect(input, 0, output, port);
        }
        else if (IsOutputSource(graph, playable)) graph.GetOutput(0).Source = input;
    }

    /// <summary>Destroys the playable and joins its neighbours.</summary>
    public static void DestroyPlayable(Playable? playable)
    {
        if (playable is not { IsValid: true }) return;
        var graph = playable.Graph;
        var input = playable.InputCount > 0 ? playable.GetInput(0) : null;
        if (input is not { IsValid: true })
        {
            graph.DestroyPlayable(playable);
            return;
        }
        var output = playable.GetOutput(0);
        var port = playable.ConsumerPort;
        var wasSource = IsOutputSource(graph, playable);
        graph.DestroyPlayable(playable);
        if (output is { IsValid: true }) graph.Connect(input, 0, output, port);
        else if (wasSource) graph.GetOutput(0).Source = input;
    }

    // A playable that feeds nothing is the last of the chain only when the output takes it; an unlinked one is not.
    private static bool IsOutputSource(PlayableGraph graph, Playable playable) => graph.OutputCount > 0 && graph.GetOutput(0).Source == playable;

    /// <summary>
    /// Binds the IK bones through the animator and inserts an IK playable as the last of the chain. With a chain
    /// count other than the buffers' present one, the IK playables inserted before are taken out of the chain first,
    /// since they read the buffers being replaced.
    /// </summary>
    public void CreatePlayable()
    {
        var anim = GetComponent<Animator>()
            ?? throw new NullReferenceException($"{Node.Path}: AOTGenericReferences.CreatePlayable needs an Animator on the same object");
        TopBones ??= [];
        MidBones ??= [];
        BottomBones ??= [];
        Effectors ??= [];
        if (TopBones.Length != MidBones.Length || MidBones.Length != BottomBones.Length) return;
        var n = TopBones.Length;
        if (topHandles.Length != n || midHandles.Length != n || bottomHandles.Length != n || effectorHandles.Length != n)
        {
            foreach (var old in _ikPlayables) DestroyPlayable(old);
            _ikPlayables.Clear();
        }
        Resize(ref topHandles, n);
        Resize(ref midHandles, n);
        Resize(ref bottomHandles, n);
        Resize(ref effectorHandles, n);
        for (var i = 0; i < n; i++)
        {
            topHandles[i] = anim.BindBone(TopBones[i]);
            midHandles[i] = anim.BindBone(MidBones[i]);
            bottomHandles[i] = anim.BindBone(BottomBones[i]);
            effectorHandles[i] = anim.BindSceneTransform(Effectors[i]);
        }
        headHandle = anim.BindBone(HeadBone);
        targetHandle = anim.BindSceneTransform(LookAtPoint);
        spineHandle = anim.BindBone(SpineBone);
        spineHandleTargetHandle = anim.BindSceneTransform(SpineTarget);
        var job = new QimIKJob
        {
            effector = effectorHandles,
            top = topHandles,
            mid = midHandles,
            low = bottomHandles,
            head = headHandle,
            target = targetHandle,
            axis = new Vec3(0f, 1f, 0f),
            minAngle = -60f,
            maxAngle = 60f,
            spine = spineHandle,
            spineEffector = spineHandleTargetHandle,
            IsDisable = false,
        };
        twoBoneIKPlayable = InsertOutputJob(job);
        _ikPlayables.Add(twoBoneIKPlayable);
    }

    private static void Resize<T>(ref NativeBuffer<T> buffer, int n) where T : unmanaged
    {
        if (buffer.Length == n) return;
        buffer.Dispose();
        buffer = n == 0 ? default : NativeBuffer<T>.Allocate(n, clear: false);
    }

    /// <summary>Switches the IK playable's job on or off; it stays in the chain. Before <see cref="CreatePlayable"/> it only warns.</summary>
    public void SetIKEnable(bool isEnable)
    {
        if (twoBoneIKPlayable is not { IsValid: true } ik)
        {
            Log.Warning($"[AOTGenericReferences] {Node.Path}: SetIKEnable({isEnable}) before CreatePlayable; there is no IK playable to switch");
            return;
        }
        var data = ik.GetJobData();
        data.IsDisable = !isEnable;
        ik.SetJobData(data);
    }
}
