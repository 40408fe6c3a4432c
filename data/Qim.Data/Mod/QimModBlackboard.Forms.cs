using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Qim.Mod;

// Binary, JSON and text forms. Body: Int32 count, then per entry key, type name, tag byte and payload.
public partial class QimModBlackboard
{
    /// <summary>Deepest nesting of blackboards inside one body, on writing and on reading.</summary>
    public const int MaxNestingDepth = 64;

    private const int StreamBufferSize = 1024;
    private const int StreamMaxSize = 0x300000;

    private static readonly JsonSerializerOptions s_JsonText = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    // The fixed type names are encoded once; a blackboard write would otherwise re-encode one per entry.
    private static readonly byte[] s_BoolName = Encoding.UTF8.GetBytes(ValueBool.TypeName);
    private static readonly byte[] s_StringName = Encoding.UTF8.GetBytes(ValueString.TypeName);
    private static readonly byte[] s_VectorName = Encoding.UTF8.GetBytes(ValueVector3.TypeName);
    private static readonly byte[] s_BoardName = Encoding.UTF8.GetBytes(ValueBlackBoard.TypeName);
    private static readonly byte[][] s_NumberNames =
        [.. new[] { "System.Int32", "System.Single", "System.Int64", "System.Double" }.Select(Encoding.UTF8.GetBytes)];

    /// <summary>
    /// Appends the body at the stream's write end in its byte order: every entry in full mode; in delta mode only the
    /// marked entries, clearing their marks and then the blackboard's (nothing at all when the blackboard is clean).
    /// </summary>
    public void Serialize(BinaryStream bs) => Write(bs, 0);

    /// <summary>
    /// Writes the body little-endian; <paramref name="data"/> is the whole stream buffer, the result the body length.
    /// The buffer is the one a 1024-byte stream grows to by its rule, allocated once at that length.
    /// </summary>
    public int Serialize(out byte[] data)
    {
        if (PlanOwnStream() is { } plan)
        {
            var planned = new BinaryStream(BinaryStream.LEEncoder, new byte[plan.BufferSize], null, StreamMaxSize);
            planned.Initialize();
            Serialize(planned);
            data = planned.WriteBuffer;
            return planned.WriteEnd;
        }
        var stream = new BinaryStream(BinaryStream.LEEncoder, StreamBufferSize, StreamMaxSize);
        stream.Initialize();
        Serialize(stream);
        data = stream.WriteBuffer;
        return stream.WriteEnd;
    }

    /// <summary>The little-endian body in an array of exactly its length (empty for a delta without changes).</summary>
    public byte[] Serialize()
    {
        if (PlanOwnStream() is { } plan)
        {
            var planned = new BinaryStream(BinaryStream.LEEncoder, new byte[plan.End], null, StreamMaxSize);
            planned.Initialize();
            Serialize(planned);
            return planned.WriteEnd == planned.WriteBuffer.Length ? planned.WriteBuffer : planned.WriteBuffer[..planned.WriteEnd];
        }
        int length = Serialize(out byte[] data);
        var body = new byte[length];
        Buffer.BlockCopy(data, 0, body, 0, length);
        return body;
    }

    /// <summary>
    /// Reads a body into this blackboard: the keys it names are replaced or added, the others stay. Fails with the
    /// stream's read error on a short body and with an <see cref="InvalidDataException"/> on a tag above 5 or on
    /// nesting deeper than <see cref="MaxNestingDepth"/>; entries read before a failure stay.
    /// </summary>
    public void Deserialize(BinaryStream bs) => Read(bs, 0);

    public void Deserialize(byte[] data, int offset, int len)
    {
        var stream = new BinaryStream(BinaryStream.LEEncoder, null, data, StreamMaxSize);
        stream.Initialize();
        stream.ReadPosition = offset;
        // An end past int.MaxValue is past the array anyway; capping keeps it from wrapping to a negative end.
        stream.ReadEnd = (int)Math.Min((long)offset + len, int.MaxValue);
        Deserialize(stream);
    }

    public void Deserialize(byte[] data) => Deserialize(data, 0, data.Length);

    /// <summary>Compact JSON text: one member per entry, in iteration order.</summary>
    public override string ToString() => ToJsonData().ToJsonString(s_JsonText);

    private JsonObject ToJsonData() => ToJson(0);

    internal void Write(BinaryStream bs, int depth)
    {
        CheckWriteDepth(depth);
        if (!IsFilterDirty)
        {
            bs.WriteInt32(Values.Count);
            foreach (var (key, entry) in Values)
                WriteEntry(bs, key, entry, depth);
            return;
        }
        if (!IsDirty)
            return;
        // The marked entries are taken before any is written: one entry object may sit under two keys, or in a
        // nested blackboard written first, and clearing its mark must not drop it from a count already written.
        var dirty = new List<KeyValuePair<string, BaseValue>>();
        foreach (var pair in Values)
        {
            if (pair.Value.IsDirty)
                dirty.Add(pair);
        }
        bs.WriteInt32(dirty.Count);
        foreach (var (key, entry) in dirty)
        {
            WriteEntry(bs, key, entry, depth);
            entry.IsDirty = false;
        }
        IsDirty = false;
    }

    internal void Read(BinaryStream bs, int depth)
    {
        if (depth > MaxNestingDepth)
            throw new InvalidDataException($"Blackboard body nested deeper than {MaxNestingDepth} levels");
        int count = bs.ReadInt32();
        // Room for the entries up front, but never more than the bytes left in the array can hold (an entry takes
        // 9 at least), so neither a crafted count nor an owner's read end past the array can make us allocate.
        if (count > 0)
            Values.EnsureCapacity(Values.Count + (int)Math.Min(count, Math.Max(0L, (long)Math.Min(bs.ReadEnd, bs.ReadBuffer.Length) - bs.ReadPosition) / 9));
        for (int i = 0; i < count; i++)
        {
            string key = bs.ReadString();
            // Only a variable keeps the type name it was written with; the others know their own.
            int typeNameAt = bs.ReadPosition;
            bs.SkipString();
            byte tag = bs.ReadByte();
            BaseValue entry = tag switch
            {
                (byte)ValueType.EBool => new ValueBool(),
                (byte)ValueType.EStr => new ValueString(),
                (byte)ValueType.ENumber => new ValueNumber(),
                (byte)ValueType.EVector3 => new ValueVector3(),
                (byte)ValueType.EBlackboard => new ValueBlackBoard(),
                (byte)ValueType.EVariable => new ValueVariable<object> { Type = TypeNameAt(bs, typeNameAt) },
                _ => throw new InvalidDataException(
                    $"Blackboard entry \"{key}\" has the value tag {tag}, outside 0 to 5"),
            };
            if (entry is ValueBlackBoard board)
                board.Read(bs, depth + 1);
            else
                entry.Deserialize(bs);
            if (!Values.TryAdd(key, entry))
                Values[key] = entry;
        }
    }

    internal JsonObject ToJson(int depth)
    {
        CheckWriteDepth(depth);
        var json = new JsonObject();
        foreach (var (key, entry) in Values)
            json[key] = entry is ValueBlackBoard board ? board.ToJson(depth + 1) : entry.ToJsonData();
        return json;
    }

    private static int TypeNameLength(BaseValue entry) =>
        KnownTypeName(entry) is { } name ? name.Length : string.IsNullOrEmpty(entry.Type) ? 0 : Encoding.UTF8.GetByteCount(entry.Type);

    // The built-in kinds write a name encoded once (a number kind without a name writes an empty one); null for
    // other kinds, which write the name of their own type.
    private static byte[]? KnownTypeName(BaseValue entry) => entry switch
    {
        ValueBool => s_BoolName,
        ValueString => s_StringName,
        ValueNumber number => (uint)number.NType < (uint)s_NumberNames.Length ? s_NumberNames[(int)number.NType] : [],
        ValueVector3 => s_VectorName,
        ValueBlackBoard => s_BoardName,
        _ => null,
    };

    private static void WriteEntry(BinaryStream bs, string key, BaseValue entry, int depth)
    {
        bs.WriteString(key);
        if (KnownTypeName(entry) is { } name)
            bs.WriteUtf8(name);
        else
            bs.WriteString(entry.Type);
        bs.WriteByte((byte)entry.ValueType);
        if (entry is ValueBlackBoard board)
            board.Write(bs, depth + 1);
        else
            entry.Serialize(bs);
    }

    private static string TypeNameAt(BinaryStream bs, int position)
    {
        int saved = bs.ReadPosition;
        bs.ReadPosition = position;
        string name = bs.ReadString();
        bs.ReadPosition = saved;
        return name;
    }

    // Past this depth a blackboard almost certainly holds itself; without the bound the write would overflow the stack.
    private static void CheckWriteDepth(int depth)
    {
        if (depth > MaxNestingDepth)
            throw new InvalidOperationException(
                $"Blackboard nested deeper than {MaxNestingDepth} levels; does a blackboard hold itself?");
    }
}
