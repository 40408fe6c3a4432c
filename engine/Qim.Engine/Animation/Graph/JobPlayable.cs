using System.Runtime.InteropServices;

namespace Qim.Engine.Animation.Graph;

/// <summary>
/// A playable that runs a job value at each evaluation: its stream starts as input 0's pose (see
/// <see cref="Playable.TakeInputZero"/>) and offers every input's stream to the job. With input 0 connected at full
/// weight the job works in place, on input 0's own memory, so a chain of jobs passes one pose along instead of copying
/// it at every step; input 0's stream and the job's stream are then the same, and a job that needs a bone's input
/// value reads it before writing that bone. The job data is copied in at
/// creation and by <see cref="SetJobData"/>; later changes to the caller's value do not reach it, except through the
/// native buffers it refers to. Data is read and written on the main thread outside evaluation.
/// </summary>
public sealed unsafe class JobPlayable<T> : Playable where T : struct, IAnimationJob
{
    private T _data;
    private StreamInputs* _streamInputs;
    private int _streamInputCapacity;

    private JobPlayable(PlayableGraph graph, T data, int inputCount) : base(graph, inputCount) => _data = data;

    /// <summary>A new playable in <paramref name="graph"/> running a copy of <paramref name="data"/>.</summary>
    public static JobPlayable<T> Create(PlayableGraph graph, T data, int inputCount = 1) => new(graph, data, inputCount);

    public T GetJobData()
    {
        CheckValid();
        return _data;
    }

    /// <summary>Replaces the job data; the next evaluation runs the new value.</summary>
    public void SetJobData(T data)
    {
        CheckValid();
        _data = data;
    }

    private bool _inPlace;

    internal override void Prepare(Skeleton skeleton)
    {
        base.Prepare(skeleton);
        // Inputs are prepared before their consumer, so input 0's memory is already the one it evaluates into.
        if (FullInputZero is { } source)
        {
            Pose = source.Pose;
            _inPlace = true;
        }
        else _inPlace = false;
        if (_streamInputs is not null && _streamInputCapacity >= InputCount) return;
        ReleaseInputs();
        _streamInputCapacity = Math.Max(1, InputCount);
        _streamInputs = (StreamInputs*)NativeMemory.AllocZeroed((nuint)sizeof(StreamInputs));
        _streamInputs->Poses = (BonePose**)NativeMemory.AllocZeroed((nuint)_streamInputCapacity, (nuint)sizeof(BonePose*));
        _streamInputs->Weights = (float*)NativeMemory.AllocZeroed((nuint)_streamInputCapacity, sizeof(float));
    }

    internal override void Evaluate(RigData* rig)
    {
        if (!_inPlace) TakeInputZero(rig);
        var inputs = _streamInputs;
        inputs->Count = InputCount;
        for (var i = 0; i < inputs->Count; i++)
        {
            inputs->Poses[i] = GetInput(i) is { } source ? source.Pose : null;
            inputs->Weights[i] = GetInputWeight(i);
        }
        var stream = new AnimationStream(Pose, rig, inputs);
        _data.ProcessRootMotion(stream);
        _data.ProcessAnimation(stream);
    }

    private void ReleaseInputs()
    {
        if (_streamInputs is null) return;
        NativeMemory.Free(_streamInputs->Poses);
        NativeMemory.Free(_streamInputs->Weights);
        NativeMemory.Free(_streamInputs);
        _streamInputs = null;
        _streamInputCapacity = 0;
    }

    private protected override void ReleaseMemory()
    {
        base.ReleaseMemory();
        ReleaseInputs();
    }
}
