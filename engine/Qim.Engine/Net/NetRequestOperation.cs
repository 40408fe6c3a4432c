using Qim.Engine.Frames;

namespace Qim.Engine.Net;

/// <summary>The running <see cref="NetRequest"/>: a routine yields it, a task awaits it.</summary>
public sealed class NetRequestOperation : AsyncOperation
{
    internal NetRequestOperation(NetRequest request) => Request = request;

    public NetRequest Request { get; }

    internal void SetProgress(float value) => Progress = value;

    internal void Finish(string? error) => Complete(error);
}
