using System.Diagnostics;

namespace Qim.Engine.Rendering;

/// <summary>
/// The profiling scopes of one frame, in the order they opened: a scope per camera, per pass (the pass's
/// profiling name) and per sample a command buffer opens. Scopes still open when their pass ends are closed then.
/// </summary>
public sealed class FrameProfile
{
    private readonly record struct Open(string Name, long Start, int Index);

    private readonly List<ProfileSample> _samples = [];
    private readonly List<Open> _open = [];
    private string _camera = "";
    private IGraphicsDevice? _device;

    public int Frame { get; private set; }

    /// <summary>Closed scopes in opening order.</summary>
    public IReadOnlyList<ProfileSample> Samples => _samples;

    /// <summary>Scope names in opening order.</summary>
    public IEnumerable<string> Names => _samples.Select(static s => s.Name);

    internal int OpenCount => _open.Count;

    internal void Reset(int frame, IGraphicsDevice? device = null)
    {
        Frame = frame;
        _device = device;
        _samples.Clear();
        _open.Clear();
    }

    internal void Begin(string name, string? camera = null)
    {
        if (camera is not null) _camera = camera;
        _open.Add(new Open(name, Stopwatch.GetTimestamp(), _samples.Count));
        _samples.Add(new ProfileSample(name, _open.Count - 1, _camera, 0));
        _device?.OnProfileScope(name, true);
    }

    /// <summary>Closes the innermost scope of this name (and any opened inside it); false when none is open.</summary>
    internal bool End(string name)
    {
        for (var i = _open.Count - 1; i >= 0; i--)
        {
            if (_open[i].Name != name) continue;
            while (_open.Count > i) CloseLast();
            return true;
        }
        return false;
    }

    /// <summary>Closes scopes until only <paramref name="depth"/> stay open.</summary>
    internal void CloseTo(int depth)
    {
        while (_open.Count > depth) CloseLast();
    }

    private void CloseLast()
    {
        var open = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        _samples[open.Index] = _samples[open.Index] with { Milliseconds = Stopwatch.GetElapsedTime(open.Start).TotalMilliseconds };
        _device?.OnProfileScope(open.Name, false);
    }
}
