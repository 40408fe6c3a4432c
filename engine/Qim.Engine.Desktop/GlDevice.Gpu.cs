using Silk.NET.OpenGL;

namespace Qim.Engine.Desktop;

// GPU time of the frame's profiling scopes, from GL timestamp queries; off unless asked for, since reading the
// results waits for the GPU at the end of each frame.
public sealed unsafe partial class GlDevice
{
    private readonly record struct Stamp(string Name, uint Begin, uint End);

    private readonly Stack<uint> _freeQueries = new();
    private readonly List<Stamp> _stamps = [];
    private readonly List<(string Name, uint Begin)> _openStamps = [];
    private readonly Dictionary<string, double> _gpuTotals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _gpuCounts = new(StringComparer.Ordinal);

    /// <summary>Whether profiling scopes are timed on the GPU (see <see cref="GpuMilliseconds"/>).</summary>
    public bool MeasureGpu { get; set; }

    /// <summary>GPU milliseconds per scope name, summed over the frames measured so far.</summary>
    public IReadOnlyDictionary<string, double> GpuMilliseconds => _gpuTotals;

    /// <summary>How many times each scope was measured.</summary>
    public IReadOnlyDictionary<string, int> GpuSampleCounts => _gpuCounts;

    public void ResetGpuTimes()
    {
        _gpuTotals.Clear();
        _gpuCounts.Clear();
    }

    public void OnProfileScope(string name, bool begin)
    {
        if (!MeasureGpu) return;
        EnterRawGl();
        var query = _freeQueries.Count > 0 ? _freeQueries.Pop() : _gl.GenQuery();
        _gl.QueryCounter(query, QueryCounterTarget.Timestamp);
        if (begin)
        {
            _openStamps.Add((name, query));
            return;
        }
        for (var i = _openStamps.Count - 1; i >= 0; i--)
        {
            if (_openStamps[i].Name != name) continue;
            _stamps.Add(new Stamp(name, _openStamps[i].Begin, query));
            _openStamps.RemoveAt(i);
            return;
        }
        _freeQueries.Push(query);
    }

    /// <summary>Reads the frame's timestamps (waiting for them) and adds them up per scope.</summary>
    private void CollectGpuTimes()
    {
        foreach (var (_, begin) in _openStamps) _freeQueries.Push(begin);
        _openStamps.Clear();
        foreach (var stamp in _stamps)
        {
            _gl.GetQueryObject(stamp.Begin, QueryObjectParameterName.Result, out ulong start);
            _gl.GetQueryObject(stamp.End, QueryObjectParameterName.Result, out ulong end);
            _gpuTotals[stamp.Name] = _gpuTotals.GetValueOrDefault(stamp.Name) + (end - start) / 1e6;
            _gpuCounts[stamp.Name] = _gpuCounts.GetValueOrDefault(stamp.Name) + 1;
            _freeQueries.Push(stamp.Begin);
            _freeQueries.Push(stamp.End);
        }
        _stamps.Clear();
    }

    private void DeleteQueries()
    {
        foreach (var q in _freeQueries) _gl.DeleteQuery(q);
        _freeQueries.Clear();
    }
}
