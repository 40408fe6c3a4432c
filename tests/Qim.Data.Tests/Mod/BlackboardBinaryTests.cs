/*
 * Pins down the binary form of QimModBlackboard: a count, then for each entry its key, type name,
 * tag byte and payload. Most tests fill a board, serialize it and compare the bytes with spaced
 * hex, or read a body back and compare entries and flags. A board writes all its entries in full
 * mode; with IsFilterDirty set it writes a delta of entries that are both tracked (IsSyncVar) and
 * changed (IsDirty), and writing clears those marks. The order of the set-up lines therefore
 * matters: which changes count depends on when tracking and delta mode are switched on. The
 * remaining tests cover damaged bodies and the limits on depth and size.
 */
using Qim.Engine.Mathematics;
using Qim.Mod;
using static Qim.Mod.QimModBlackboard;

namespace Qim.Data.Tests.Mod;

public sealed class BlackboardBinaryTests
{
    /// <summary>
    /// One entry of 25 bytes: key length 4, key 1, name length 4, name 14, tag 1, payload 1. With
    /// the four-byte count in front, a body has 29.
    /// </summary>
    private const string BoolEntryA = "01 00 00 00 61 0E 00 00 00 53 79 73 74 65 6D 2E 42 6F 6F 6C 65 61 6E 00 01";

    [Fact]
    public void One_bool_entry_is_the_29_bytes_of_count_key_type_name_tag_and_payload()
    {
        var board = new QimModBlackboard();
        board.SetBool("a", true);

        var body = board.Serialize();

        Assert.Equal("01 00 00 00 " + BoolEntryA, Hex.Of(body));
        Assert.Equal(29, body.Length);
    }

    [Fact]
    public void The_example_reads_back_as_one_untracked_bool()
    {
        var board = new QimModBlackboard();
        board.Deserialize(Hex.Bytes("01 00 00 00 " + BoolEntryA));

        var entry = Assert.IsType<ValueBool>(Assert.Single(board.GetValues()).Value);
        Assert.True(entry.Value);
        // Tracking and change marks are not part of the body, so an entry that was read starts
        // without them.
        Assert.False(entry.IsSyncVar || entry.IsDirty || board.IsDirty || board.IsFilterDirty);
    }

    public static TheoryData<string, Action<QimModBlackboard>, string> Payloads => new()
    {
        { "empty", _ => { }, "00 00 00 00" },
        { "string", b => b.SetString("s", "\u00E9"), "01 00 00 00 01 00 00 00 73 0D 00 00 00 " + Ascii("System.String") + " 01 02 00 00 00 C3 A9" },
        { "null string", b => b.SetString("s", null), "01 00 00 00 01 00 00 00 73 0D 00 00 00 " + Ascii("System.String") + " 01 00 00 00 00" },
        { "uint max", b => b.SetUint("u", uint.MaxValue), "01 00 00 00 01 00 00 00 75 0C 00 00 00 " + Ascii("System.Int32") + " 02 00 FF FF FF FF FF FF FF FF" },
        { "float one", b => b.SetFloat("f", 1f), "01 00 00 00 01 00 00 00 66 0D 00 00 00 " + Ascii("System.Single") + " 02 01 00 00 00 00 00 00 F0 3F" },
        { "vector", b => b.SetVector3XYZ("v", 1f, 0f, -2.5f), "01 00 00 00 01 00 00 00 76 1B 00 00 00 " + Ascii("Qim.Engine.Mathematics.Vec3") + " 03 00 00 80 3F 00 00 00 00 00 00 20 C0" },
        { "variable", b => b.SetVariable("x", 3), "01 00 00 00 01 00 00 00 78 0C 00 00 00 " + Ascii("System.Int32") + " 05" },
        { "nested clean delta", b => b.SetBlackBoard("n", new QimModBlackboard { IsFilterDirty = true }), "01 00 00 00 01 00 00 00 6E 18 00 00 00 " + Ascii("Qim.Mod.QimModBlackboard") + " 04 00 00 00 00" },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void Each_class_writes_its_payload_after_its_type_name_and_tag(string name, Action<QimModBlackboard> fill, string bytes)
    {
        var board = new QimModBlackboard();
        fill(board);

        Assert.Equal(bytes, Hex.Of(board.Serialize()));
    }

    [Fact]
    public void A_big_endian_stream_gets_the_body_in_its_order()
    {
        var board = new QimModBlackboard();
        board.SetInt("i", 1);
        var stream = new BinaryStream(BinaryStream.UEEncoder, 4, 1024);
        // A byte already in the stream shows that Serialize appends at the write position and does
        // not start over at 0.
        stream.WriteByte(0xEE);

        board.Serialize(stream);

        // Each multi-byte field has its high byte first: the count, the string lengths and the
        // eight-byte value.
        Assert.Equal("EE 00 00 00 01 00 00 00 01 69 00 00 00 0C " + Ascii("System.Int32") + " 02 00 00 00 00 00 00 00 00 01", Hex.Written(stream));
        var read = new QimModBlackboard();
        // Reading starts behind the extra byte and ends at WriteEnd, since the buffer can be
        // longer than what was written.
        read.Deserialize(new BinaryStream(BinaryStream.UEEncoder, null, stream.WriteBuffer, 0) { ReadPosition = 1, ReadEnd = stream.WriteEnd });
        // An entry set as an int comes back as a long, the type in which integers are held.
        Assert.Equal(1L, read.Get("i"));
    }

    [Fact]
    public void The_out_form_hands_over_the_whole_stream_buffer()
    {
        var board = new QimModBlackboard();
        board.SetBool("a", true);

        // The returned length is the only sign of where the body ends: 29 of the 1024 bytes belong
        // to it.
        int length = board.Serialize(out byte[] data);

        Assert.Equal(29, length);
        Assert.Equal(1024, data.Length);
        Assert.Equal("01 00 00 00 " + BoolEntryA, Hex.Of(data.AsSpan(0, length)));
    }

    [Fact]
    public void A_full_round_trip_keeps_every_class_and_value()
    {
        var nested = new QimModBlackboard();
        nested.SetString("inner", "\u4E2D\u6587");
        // Kind 7 is not a named number type; the cast checks that the reader keeps it instead of
        // rejecting or changing it.
        nested.SetValue("odd", new ValueNumber { NType = (ValueNumber.NumberType)7, Value = 2.5 });
        var board = new QimModBlackboard();
        board.SetBool("b", false);
        board.SetInt("i", int.MinValue);
        board.SetFloat("f", float.NaN);
        board.SetValue("l", new ValueNumber { NType = ValueNumber.NumberType.I64, Value = long.MaxValue });
        // Negative zero and the smallest positive float would be lost by rounding or by
        // normalising the sign.
        board.SetVector3("v", new Vec3(-0f, float.Epsilon, 1e30f));
        board.SetBlackBoard("n", nested);

        var read = new QimModBlackboard();
        read.Deserialize(board.Serialize());

        Assert.Equal(board.GetValues().Keys, read.GetValues().Keys);
        // Comparing bytes also covers what value equality misses: -0 equals 0, yet their bytes
        // differ.
        Assert.Equal(board.Serialize(), read.Serialize());
        Assert.True(double.IsNaN((double)read.Get("f")!));
        var odd = (ValueNumber)((QimModBlackboard)read.Get("n")!).GetValue("odd")!;
        // An unknown kind has an empty type name, and its value is handed out as a double.
        Assert.Equal(((ValueNumber.NumberType)7, "", (object)2.5), (odd.NType, odd.Type, odd.Get()));
    }

    [Fact]
    public void A_variable_reads_back_as_an_object_variable_without_value()
    {
        var board = new QimModBlackboard();
        // The value is not written, only the type name, so what the reader can restore is an empty
        // variable typed as object.
        board.SetVariable("x", new Uri("http://127.0.0.1/"));

        var read = new QimModBlackboard();
        read.Deserialize(board.Serialize());

        var entry = Assert.IsType<ValueVariable<object>>(read.GetValue("x"));
        Assert.Null(entry.Value);
        Assert.Equal("System.Object", entry.Type);
        // The writer's own entry still names the real type; only the copy that was read falls back
        // to System.Object.
        Assert.Equal("System.Uri", board.GetValue("x")!.Type);
    }

    [Fact]
    public void An_unknown_number_kind_is_kept_and_treated_as_a_double()
    {
        var board = new QimModBlackboard();
        // The entry has key "k", an empty type name, tag 2, kind 7 and the eight bytes of the
        // double 1.5.
        board.Deserialize(Hex.Bytes("01 00 00 00 01 00 00 00 6B 00 00 00 00 02 07 00 00 00 00 00 00 F8 3F"));

        var number = (ValueNumber)board.GetValue("k")!;
        Assert.Equal((ValueNumber.NumberType)7, number.NType);
        Assert.Equal("", number.Type);
        Assert.Equal(1.5, board.Get("k"));
        Assert.Equal("1.5", number.ToString());
        Assert.Equal("{\"k\":1.5}", board.ToString());
        // The typed getters refuse a number of unknown kind, although Get returns its value.
        Assert.False(board.GetInt("k", out _));
        Assert.False(board.GetFloat("k", out _));
    }

    [Fact]
    public void Reading_replaces_the_keys_of_the_body_and_keeps_the_others()
    {
        var source = new QimModBlackboard();
        source.SetString("b", "new");
        var board = new QimModBlackboard { IsFilterDirty = true };
        board.SetInt("a", 1);
        board.SetInt("b", 2);
        board.SetInt("c", 3);
        // Tracks the old entry, to show below that the mark goes away with the entry when the body
        // replaces it.
        board.GetValue("b")!.IsSyncVar = true;

        board.Deserialize(source.Serialize());

        // "b" keeps its place between "a" and "c" although its class changes from number to
        // string.
        Assert.Equal(["a", "b", "c"], board.GetValues().Keys);
        Assert.Equal("new", board.Get("b"));
        // Reading in delta mode does not mark the board as changed, so received values are not
        // sent out again.
        Assert.False(board.GetValue("b")!.IsSyncVar || board.IsDirty);
    }

    [Fact]
    public void A_nested_body_replaces_the_nested_blackboard_instead_of_merging()
    {
        var nestedSource = new QimModBlackboard();
        nestedSource.SetInt("fresh", 1);
        var source = new QimModBlackboard();
        source.SetBlackBoard("n", nestedSource);
        var oldNested = new QimModBlackboard();
        oldNested.SetInt("stale", 1);
        var board = new QimModBlackboard();
        board.SetBlackBoard("n", oldNested);

        board.Deserialize(source.Serialize());

        Assert.True(board.GetBlackBoard("n", out var nested));
        // Anyone still holding the old nested board is left with a detached object; the stale key
        // stays there.
        Assert.NotSame(oldNested, nested);
        Assert.Equal(["fresh"], nested!.GetValues().Keys);
    }

    [Fact]
    public void A_delta_without_changes_is_empty_and_leaves_the_flags()
    {
        var board = new QimModBlackboard { IsFilterDirty = true };
        // The entry is not tracked, so setting it marks neither the entry nor the board.
        board.SetInt("a", 1);

        // A clean delta has length 0, without even a count, unlike an empty board in full mode,
        // which writes four zero bytes.
        Assert.Equal(0, board.Serialize(out byte[] data));
        Assert.Equal(1024, data.Length);
        Assert.Empty(board.Serialize());
        Assert.False(board.IsDirty);
    }

    [Fact]
    public void A_delta_carries_the_changed_tracked_entries_once_and_clears_their_marks()
    {
        var board = new QimModBlackboard();
        board.SetInt("a", 1);
        board.SetInt("b", 2);
        board.SetInt("c", 3);
        // Tracking is switched on after the first values are set, so only the later change to "b"
        // ends up in the delta.
        foreach (var entry in board.GetValues().Values)
            entry.IsSyncVar = true;
        board.IsFilterDirty = true;

        board.SetInt("b", 20);
        var delta = board.Serialize();

        // The count is 1 although the board has three entries; 14 is hexadecimal for the new value
        // 20.
        Assert.Equal("01 00 00 00 01 00 00 00 62 0C 00 00 00 " + Ascii("System.Int32") + " 02 00 14 00 00 00 00 00 00 00", Hex.Of(delta));
        Assert.False(board.IsDirty || board.GetValue("b")!.IsDirty);
        // The first write cleared the marks, so the change goes out once; a caller that loses
        // those bytes cannot get them again this way.
        Assert.Empty(board.Serialize());
        var peer = new QimModBlackboard();
        peer.SetInt("b", 2);
        peer.SetInt("a", 1);
        peer.Deserialize(delta);
        // The peer added its keys in another order and has no "c": a delta is merged by key, and
        // "a" keeps its value.
        Assert.Equal((20L, 1L), ((long)peer.Get("b")!, (long)peer.Get("a")!));
    }

    [Fact]
    public void A_blackboard_marked_dirty_without_dirty_entries_writes_the_count_zero()
    {
        // The board's flag is set by hand while no entry is marked. The flag alone decides that a
        // body is written; the entries decide what is in it.
        var board = new QimModBlackboard { IsFilterDirty = true, IsDirty = true };
        board.SetInt("a", 1);

        Assert.Equal("00 00 00 00", Hex.Of(board.Serialize()));
        Assert.False(board.IsDirty);
    }

    [Fact]
    public void Nested_blackboards_are_written_in_their_own_mode()
    {
        var nested = new QimModBlackboard();
        nested.SetInt("x", 1);
        nested.SetInt("y", 2);
        // Only "y" is tracked, and it changes after delta mode is on, so "x" must be missing from
        // the nested body even though the outer board writes everything.
        nested.GetValue("y")!.IsSyncVar = true;
        nested.IsFilterDirty = true;
        nested.SetInt("y", 3);
        var outer = new QimModBlackboard();
        outer.SetBlackBoard("n", nested);

        var body = outer.Serialize();

        var read = new QimModBlackboard();
        read.Deserialize(body);
        Assert.True(read.GetBlackBoard("n", out var got));
        Assert.Equal(["y"], got!.GetValues().Keys);
        // Writing the outer board also clears the marks of the nested one.
        Assert.False(nested.IsDirty);
        // The argument is evaluated first: this second write finds the nested board clean and
        // gives it a count of zero. Reading that back replaces the nested board with an empty one.
        outer.Deserialize(outer.Serialize());
        Assert.True(outer.GetBlackBoard("n", out var empty));
        Assert.Empty(empty!.GetValues());
    }

    [Fact]
    public void A_change_inside_a_nested_blackboard_never_marks_the_outer_entry()
    {
        var nested = new QimModBlackboard();
        nested.SetInt("x", 1);
        var outer = new QimModBlackboard();
        outer.SetBlackBoard("n", nested);
        outer.GetValue("n")!.IsSyncVar = true;
        outer.IsFilterDirty = true;

        // Marks do not travel upwards. To send such a change, the entry has to be set again on the
        // outer board.
        nested.SetInt("x", 2);

        Assert.False(outer.IsDirty);
        Assert.Empty(outer.Serialize());
    }

    [Fact]
    public void A_tag_above_five_fails_after_consuming_it_and_keeps_the_entries_before()
    {
        // Count 2, the valid entry "a", then key "b" with an empty type name, tag 6 and one byte
        // that must stay unread.
        var stream = Reader("02 00 00 00 " + BoolEntryA + " 01 00 00 00 62 00 00 00 00 06 01");
        var board = new QimModBlackboard();

        var error = Assert.Throws<InvalidDataException>(() => board.Deserialize(stream));

        Assert.Contains("tag 6", error.Message);
        // Exactly one byte is left, so the tag was consumed and its payload not touched.
        Assert.Equal(stream.ReadEnd - 1, stream.ReadPosition);
        // Entries are stored as they are read and are not rolled back, so a failed read can leave
        // a board partly updated.
        Assert.Equal(["a"], board.GetValues().Keys);
    }

    /// <summary>
    /// In turn: no bytes for the count, half a count, a second key of length 1 with nothing behind
    /// it, and a number whose eight-byte value has two bytes. ReadSize is what the failing read
    /// asked for, DataSize what was left.
    /// </summary>
    [Theory]
    [InlineData("", "Read Data Error ReadSize:4 DataSize:0")]
    [InlineData("01 00", "Read Data Error ReadSize:4 DataSize:2")]
    [InlineData("02 00 00 00 " + BoolEntryA + " 01 00 00 00", "Read Data Error ReadSize:1 DataSize:0")]
    [InlineData("01 00 00 00 01 00 00 00 6B 00 00 00 00 02 00 01 02", "Read Data Error ReadSize:8 DataSize:2")]
    public void A_short_body_fails_with_the_stream_read_error(string bytes, string message)
    {
        var board = new QimModBlackboard();

        var error = Assert.Throws<BinaryStreamException>(() => board.Deserialize(Hex.Bytes(bytes)));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_range_outside_the_data_fails_with_an_index_error()
    {
        var board = new QimModBlackboard();
        var data = Hex.Bytes("02 00 00 00 " + BoolEntryA);

        Assert.Throws<IndexOutOfRangeException>(() => board.Deserialize(data, 0, 40));
        Assert.Throws<IndexOutOfRangeException>(() => board.Deserialize(data, -4, 8));
        // 8 + int.MaxValue overflows an int to a negative number, so a plain comparison of the sum
        // with the length would let this window pass.
        Assert.Throws<IndexOutOfRangeException>(() => board.Deserialize(data, 8, int.MaxValue));
        // The count in this body is int.MaxValue. Less than 1 MiB may be allocated before the
        // failure, so the reader must not reserve space according to the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<IndexOutOfRangeException>(() => board.Deserialize(Hex.Bytes("FF FF FF 7F"), 0, int.MaxValue));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "a crafted count made the read allocate");
        // A window inside a larger array is fine: two bytes are skipped, 29 are read and the last
        // one is ignored.
        board.Deserialize(Hex.Bytes("FF FF 01 00 00 00 " + BoolEntryA + " FF"), 2, 29);
        Assert.True(board.GetBool("a", out bool value) && value);
    }

    [Fact]
    public void A_count_of_zero_or_less_ends_the_read()
    {
        var board = new QimModBlackboard();
        // The count is -1. It is treated like zero, and the three bytes behind it are ignored
        // without an error.
        board.Deserialize(Hex.Bytes("FF FF FF FF 01 02 03"));
        Assert.Empty(board.GetValues());
    }

    [Fact]
    public void Nesting_up_to_the_bound_reads_and_one_level_more_fails_cleanly()
    {
        var ok = new QimModBlackboard();
        // 64 levels are still allowed. Depth below counts them, so the innermost board was really
        // reached.
        ok.Deserialize(NestedBody(MaxNestingDepth));
        var tooDeep = new QimModBlackboard();

        var error = Assert.Throws<InvalidDataException>(() => tooDeep.Deserialize(NestedBody(MaxNestingDepth + 1)));

        Assert.Equal(MaxNestingDepth, Depth(ok));
        Assert.Contains("deeper than 64", error.Message);
        // A nested entry is stored only once its whole body has been read, so a failure deep
        // inside leaves nothing in the outer board.
        Assert.Empty(tooDeep.GetValues());
    }

    [Fact]
    public void A_body_nested_far_deeper_fails_with_the_depth_error_not_the_stack()
    {
        var board = new QimModBlackboard();

        // A stack overflow cannot be caught in .NET and would end the test process, so the depth
        // check has to stop the recursion early.
        Assert.Throws<InvalidDataException>(() => board.Deserialize(NestedBody(200_000)));
    }

    [Fact]
    public void A_blackboard_that_holds_itself_fails_to_write_instead_of_overflowing()
    {
        var board = new QimModBlackboard();
        board.SetInt("x", 1);
        // The cycle has no end, so both writing and rendering rely on the same depth limit of 64
        // to stop.
        board.SetBlackBoard("self", board);

        var error = Assert.Throws<InvalidOperationException>(() => board.Serialize());
        Assert.Contains("deeper than 64", error.Message);
        Assert.Throws<InvalidOperationException>(() => board.ToString());
    }

    [Fact]
    public void A_body_past_the_three_megabyte_maximum_fails_with_marks_cleared_only_before_it()
    {
        var board = new QimModBlackboard();
        // 1,048,576 one-byte characters. Three of them alone fill the 3,145,728 bytes, so with
        // keys and type names added the third entry no longer fits.
        var big = new string('x', 1 << 20);
        for (int i = 0; i < 4; i++)
        {
            // The entry is created before it is tracked, so its mark comes only from the large
            // value set further down.
            board.SetString("k" + i, "");
            board.GetValue("k" + i)!.IsSyncVar = true;
        }
        board.IsFilterDirty = true;
        for (int i = 0; i < 4; i++)
            board.SetString("k" + i, big);

        var error = Assert.Throws<BinaryStreamException>(() => board.Serialize());

        Assert.Equal("Resize Buffer Error MaxSize:3145728", error.Message);
        // "k0" and "k1" were written completely and lost their marks; "k2" failed and "k3" was
        // never reached.
        Assert.Equal([false, false, true, true], board.GetValues().Values.Select(v => v.IsDirty));
        // The board's own flag survives the failure, so a later Serialize still attempts a delta.
        Assert.True(board.IsDirty);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(99)]
    [InlineData(2027)]
    public void Seeded_random_blackboards_round_trip_byte_for_byte(int seed)
    {
        var random = new Random(seed);
        var board = RandomBoards.Make(random, depth: 0);

        var body = board.Serialize();
        var read = new QimModBlackboard();
        read.Deserialize(body);

        // Compared as hex text, so a failure shows the differing bytes in readable form.
        Assert.Equal(Hex.Of(body), Hex.Of(read.Serialize()));
        Assert.Equal(board.ToString(), read.ToString());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_exact_array_form_is_the_body_of_the_stream_form(int seed)
    {
        var board = RandomBoards.Make(new Random(seed), 0);
        // A value class defined outside the blackboard must also come out the same in both forms.
        // The test only compares bytes and does not read this body back.
        board.SetValue("custom", new GameValue());

        var exact = board.Serialize();
        int length = board.Serialize(out byte[] data);

        Assert.Equal(Hex.Of(data.AsSpan(0, length)), Hex.Of(exact));
        // The comparison is repeated without the custom value, this time on the lengths alone.
        board.Remove("custom");
        Assert.Equal(board.Serialize(out data), board.Serialize().Length);
    }

    [Fact]
    public void A_delta_naming_one_changed_nested_blackboard_twice_carries_its_changes_once()
    {
        var nested = new QimModBlackboard();
        nested.SetInt("x", 1);
        nested.GetValue("x")!.IsSyncVar = true;
        nested.IsFilterDirty = true;
        var outer = new QimModBlackboard();
        outer.SetBlackBoard("first", nested);
        outer.SetBlackBoard("second", nested);
        foreach (var entry in outer.GetValues().Values)
            entry.IsSyncVar = true;
        outer.IsFilterDirty = true;
        // Swapping another board in and the old one back marks the tracked outer entry as changed
        // while it ends up holding the same nested board. The same is done for "second".
        outer.SetBlackBoard("first", new QimModBlackboard());
        outer.SetBlackBoard("first", nested);
        outer.SetBlackBoard("second", new QimModBlackboard());
        outer.SetBlackBoard("second", nested);
        nested.SetInt("x", 2);

        var body = outer.Serialize();

        var read = new QimModBlackboard();
        read.Deserialize(body);
        Assert.True(read.GetBlackBoard("first", out var first));
        Assert.True(read.GetBlackBoard("second", out var second));
        // Both entries are in the delta, but writing "first" clears the marks of the shared nested
        // board, so "second" carries a count of zero.
        Assert.Equal((1, 0), (first!.GetValues().Count, second!.GetValues().Count));
    }

    /// <summary>A value class of the game code's own, with a payload of its own.</summary>
    private sealed class GameValue : BaseValue
    {
        /// <summary>
        /// Makes the entry use the tag of variables, although its type name and payload are its
        /// own.
        /// </summary>
        public override QimModBlackboard.ValueType ValueType => QimModBlackboard.ValueType.EVariable;

        public override string Type => "Game.Value";

        /// <summary>
        /// Two bytes, where the built-in variable writes none; Deserialize has to consume the same
        /// two.
        /// </summary>
        public override void Serialize(BinaryStream bs) => bs.WriteInt16(7);

        public override void Deserialize(BinaryStream bs) => bs.ReadInt16();

        public override object? Get() => 7;

        public override System.Text.Json.Nodes.JsonNode? ToJsonData() => 7;

        public override string ToString() => "7";
    }

    /// <summary>
    /// Builds a body with the given number of boards inside one another, in a loop, so 200,000
    /// levels need no deep stack here. Each level takes 13 bytes, about 2.6 MB in that case; depth
    /// 0 gives the body of an empty board.
    /// </summary>
    internal static byte[] NestedBody(int depth)
    {
        // Each level: count 1, key "", type name "", tag 4, then the next level; the innermost is count 0.
        var stream = new BinaryStream(BinaryStream.LEEncoder, 1024, int.MaxValue);
        for (int i = 0; i < depth; i++)
        {
            stream.WriteInt32(1);
            stream.WriteString("");
            stream.WriteString("");
            stream.WriteByte(4);
        }
        stream.WriteInt32(0);
        // The range makes a copy cut to the written length; the buffer itself may be longer.
        return stream.WriteBuffer[..stream.WriteEnd];
    }

    /// <summary>
    /// Follows the empty key that NestedBody writes until a board has no such entry: 0 for an empty
    /// board. It would not end on a board that holds itself under that key.
    /// </summary>
    private static int Depth(QimModBlackboard board)
    {
        int depth = 0;
        while (board.GetBlackBoard("", out var inner))
        {
            board = inner!;
            depth++;
        }
        return depth;
    }

    /// <summary>
    /// Lets a test look at ReadPosition after a failure, which the byte-array form of Deserialize
    /// does not show.
    /// </summary>
    private static BinaryStream Reader(string bytes)
    {
        var data = Hex.Bytes(bytes);
        return new BinaryStream(BinaryStream.LEEncoder, null, data, 0) { ReadEnd = data.Length };
    }

    /// <summary>
    /// Only the characters as spaced hex; the expected bodies write the four length bytes in front
    /// themselves.
    /// </summary>
    private static string Ascii(string text) => Hex.Of(System.Text.Encoding.ASCII.GetBytes(text));
}
