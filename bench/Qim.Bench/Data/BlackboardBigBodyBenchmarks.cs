using BenchmarkDotNet.Attributes;
using Qim.Mod;

namespace Qim.Bench.Data;

/// <summary>
/// Writing a 2 MiB blackboard body: into a caller's fresh 1024-byte stream, which grows by the stream's rule (about
/// 512 bytes a step, copying what was written each time; the way the own-stream overloads used to work), against
/// the overloads that make their own stream and now size its buffer in one pass and allocate it once.
/// </summary>
[MemoryDiagnoser]
public class BlackboardBigBodyBenchmarks
{
    private QimModBlackboard m_Board = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Board = new QimModBlackboard();
        for (int i = 0; i < 50_000; i++)
            m_Board.SetInt("key" + i, i);
        for (int i = 0; i < 2_000; i++)
            m_Board.SetString("text" + i, new string('t', 100 + i % 200));
    }

    [Benchmark(Baseline = true, Description = "growing 1 KiB stream")]
    public int GrowingStream()
    {
        var stream = new BinaryStream(BinaryStream.LEEncoder, 1024, 0x300000);
        stream.Initialize();
        m_Board.Serialize(stream);
        return stream.WriteEnd;
    }

    [Benchmark(Description = "Serialize(out data)")]
    public int OwnStreamOut() => m_Board.Serialize(out _);

    [Benchmark(Description = "Serialize()")]
    public int ExactArray() => m_Board.Serialize().Length;
}
