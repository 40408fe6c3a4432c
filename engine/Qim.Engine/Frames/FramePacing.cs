using Qim.Engine.Scenes;

namespace Qim.Engine.Frames;

/// <summary>
/// Whether the window may run this world's frames as fast as they come instead of at its frame rate. Code that
/// waits whole frames while nothing on screen needs to be smooth (a loading sequence) asks for it and hands it back;
/// frames run at the window's rate again once nobody holds it.
/// </summary>
public sealed class FramePacing
{
    private int _holders;

    private FramePacing() { }

    public static FramePacing Of(World world) => world.GetOrAddService(static _ => new FramePacing());

    public bool Unthrottled => Volatile.Read(ref _holders) > 0;

    /// <summary>Asks for unthrottled frames until the returned token is disposed (once).</summary>
    public IDisposable Unthrottle()
    {
        Interlocked.Increment(ref _holders);
        return new Token(this);
    }

    private sealed class Token(FramePacing pacing) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0) Interlocked.Decrement(ref pacing._holders);
        }
    }
}
