/*
 * Times StatisticsJson against Utf8JsonWriter on one shared dictionary. Setup must run first, as
 * it creates the writer; the writer and its buffer are then reused by each call. WriterString runs
 * WriterBytes and decodes what that left in the buffer.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;

namespace Qim.Bench.Host;

/// <summary>
/// The statistics event's JSON (one 20-key event as the start-up road sends it) against
/// System.Text.Json's Utf8JsonWriter on the same dictionary, to bytes and to the string the host takes.
/// </summary>
[MemoryDiagnoser]
public class StatisticsJsonBench
{
    /// <summary>
    /// The values reach each typed case of Write below, and the quotes, Chinese text and newline
    /// exercise escaping. A value of another type needs its own case there.
    /// </summary>
    private readonly Dictionary<string, object?> _event = new()
    {
        ["patch_state"] = 3,
        ["state_interval"] = 1532L,
        ["total_time"] = 12.75f,
        ["version"] = "u37.0.17",
        ["target_version"] = "u37.0.18",
        ["download_bytes"] = 73_400_320L,
        ["download_count"] = 214,
        ["is_wifi"] = true,
        ["retry"] = 0,
        ["error"] = null,
        ["domain"] = "cdn.example.com",
        ["path"] = "app/hotfix/release/android/u37.0.18/defaultpackage",
        ["speed"] = 5.2431,
        ["device"] = "Pixel 7 \"Pro\"",
        ["uid"] = "1029384756",
        ["lan"] = "zh-CN",
        ["note"] = "更新完成\n",
        ["area"] = "eu",
        ["creator_id"] = "c-99",
        ["build_id"] = 42,
    };

    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter _writer = null!;

    [GlobalSetup]
    public void Setup() => _writer = new Utf8JsonWriter(_buffer);

    [Benchmark(Description = "UploadStatistics JSON (string)")]
    public string Statistics() => StatisticsJson.Write(_event);

    [Benchmark(Baseline = true, Description = "Utf8JsonWriter (bytes)")]
    public int WriterBytes()
    {
        // Rewinds the buffer but keeps its memory. Without this, output would pile up and the
        // returned count would grow with each call.
        _buffer.ResetWrittenCount();
        // Clears the writer's state; a second root object would otherwise be rejected.
        _writer.Reset(_buffer);
        Write(_writer, _event);
        // Pending bytes reach the buffer only on Flush, so the count is read after it.
        _writer.Flush();
        return _buffer.WrittenCount;
    }

    [Benchmark(Description = "Utf8JsonWriter (string)")]
    public string WriterString()
    {
        WriterBytes();
        return Encoding.UTF8.GetString(_buffer.WrittenSpan);
    }

    private static void Write(Utf8JsonWriter writer, Dictionary<string, object?> map)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in map)
        {
            writer.WritePropertyName(key);
            switch (value)
            {
                case null: writer.WriteNullValue(); break;
                case string s: writer.WriteStringValue(s); break;
                case bool b: writer.WriteBooleanValue(b); break;
                case int i: writer.WriteNumberValue(i); break;
                case long l: writer.WriteNumberValue(l); break;
                // Widening shows the float's exact value: 12.75f stays 12.75, but 0.1f would
                // become 0.10000000149011612.
                case float f: writer.WriteNumberValue((double)f); break;
                case double d: writer.WriteNumberValue(d); break;
                default: throw new NotSupportedException(value.GetType().Name);
            }
        }
        writer.WriteEndObject();
    }
}
