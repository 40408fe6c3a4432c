/*
 * Fills a board and a dictionary with the same keys and values, encodes both once in Setup, and
 * then times each format in each direction. The serialise benchmarks work from the live objects
 * and the deserialise ones from the bytes that Setup stored, so neither direction depends on the
 * other having run.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MessagePack;
using Qim.Engine.Mathematics;
using Qim.Mod;

namespace Qim.Bench.Data;

/// <summary>
/// The blackboard's full binary form of a 200-entry board against MessagePack of the equivalent dictionary
/// (bools, strings, ints, floats and three-float arrays for the vectors), both directions.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BlackboardFormBenchmarks
{
    private const int Entries = 200;

    private QimModBlackboard m_Board = null!;
    private Dictionary<string, object> m_Dictionary = null!;
    private byte[] m_BoardBody = [];
    private byte[] m_PackedBody = [];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same entries on every run, so times can be compared between
        // runs.
        var random = new Random(200);
        m_Board = new QimModBlackboard();
        m_Dictionary = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0; i < Entries; i++)
        {
            string key = "entry_" + i;
            // Five kinds in turn give 40 entries of each: entry_7 is an int (7 % 5 = 2) and
            // entry_9 a vector.
            switch (i % 5)
            {
                case 0:
                    bool flag = random.Next(2) == 1;
                    m_Board.SetBool(key, flag);
                    m_Dictionary[key] = flag;
                    break;
                case 1:
                    string text = "value " + random.Next(100000);
                    m_Board.SetString(key, text);
                    m_Dictionary[key] = text;
                    break;
                case 2:
                    int number = random.Next(int.MinValue, int.MaxValue);
                    m_Board.SetInt(key, number);
                    m_Dictionary[key] = number;
                    break;
                case 3:
                    float real = random.NextSingle() * 100f;
                    m_Board.SetFloat(key, real);
                    m_Dictionary[key] = real;
                    break;
                default:
                    var vector = new Vec3(random.NextSingle(), random.NextSingle(), random.NextSingle());
                    m_Board.SetVector3(key, vector);
                    m_Dictionary[key] = new[] { vector.X, vector.Y, vector.Z };
                    break;
            }
        }
        m_BoardBody = m_Board.Serialize();
        m_PackedBody = MessagePackSerializer.Serialize(m_Dictionary);
    }

    [Benchmark, BenchmarkCategory("Serialize")]
    public byte[] BlackboardSerialize() => m_Board.Serialize();

    /// <summary>
    /// Grouping by category gives each direction its own baseline, so ratios compare only within
    /// Serialize or within Deserialize.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Serialize")]
    public byte[] MessagePackSerialize() => MessagePackSerializer.Serialize(m_Dictionary);

    [Benchmark, BenchmarkCategory("Deserialize")]
    public QimModBlackboard BlackboardDeserialize()
    {
        // A new board for each call, so its creation is part of the figure, as the new dictionary
        // is on the other side.
        var board = new QimModBlackboard();
        board.Deserialize(m_BoardBody);
        return board;
    }

    /// <summary>
    /// With object as the value type, numbers come back boxed and a vector returns as object[]
    /// rather than float[].
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Deserialize")]
    public Dictionary<string, object> MessagePackDeserialize() =>
        MessagePackSerializer.Deserialize<Dictionary<string, object>>(m_PackedBody);
}
