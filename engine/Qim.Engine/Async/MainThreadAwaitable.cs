using System.Runtime.CompilerServices;

namespace Qim.Engine.Async;

/// <summary>Awaiting it continues at once on the main thread, or at the next update step from elsewhere.</summary>
public readonly struct MainThreadAwaitable(MainThreadContext context)
{
    public Awaiter GetAwaiter() => new(context);

    public readonly struct Awaiter(MainThreadContext context) : INotifyCompletion
    {
        public bool IsCompleted => context.IsMainThread;

        public void OnCompleted(Action continuation) => context.Post(static s => ((Action)s!)(), continuation);

        public void GetResult() { }
    }
}
