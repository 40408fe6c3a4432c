/*
 * Runs the board's write and read paths with a null key and checks that the content stays as it
 * was. The setters are table-driven: a theory applies one call per case to a board holding a
 * single known entry. The lookups run in sequence on one board that holds an entry under the empty
 * key, which would expose a null treated as an empty string.
 */
using Qim.Engine.Mathematics;
using Qim.Mod;
using static Qim.Mod.QimModBlackboard;

namespace Qim.Data.Tests.Mod;

/// <summary>A null key is an absent key: nothing is found under it, and nothing can be put under it.</summary>
public sealed class BlackboardNullKeyTests
{
    /// <summary>
    /// Pairs a label with one setter call; the value passed is otherwise acceptable, so the null
    /// key is the sole reason for nothing to be stored. A new setter needs a row here to be
    /// covered.
    /// </summary>
    public static TheoryData<string, Action<QimModBlackboard>> Setters => new()
    {
        { "SetString", b => b.SetString(null!, "v") },
        { "SetInt", b => b.SetInt(null!, 1) },
        { "SetUint", b => b.SetUint(null!, 1) },
        { "SetFloat", b => b.SetFloat(null!, 1) },
        { "SetVector3", b => b.SetVector3(null!, new Vec3(1, 2, 3)) },
        { "SetVector3XYZ", b => b.SetVector3XYZ(null!, 1, 2, 3) },
        { "SetBlackBoard", b => b.SetBlackBoard(null!, new QimModBlackboard()) },
        { "SetBool", b => b.SetBool(null!, true) },
        { "SetVariable", b => b.SetVariable<string>(null!, "v") },
        { "SetValue", b => b.SetValue(null!, new ValueBool { Value = true }) },
        { "indexer", b => b[null!] = 5 },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void A_setter_with_a_null_key_adds_nothing_and_throws_nothing(string name, Action<QimModBlackboard> set)
    {
        var board = new QimModBlackboard();
        board.SetInt("kept", 1);

        set(board);

        Assert.Equal(["kept"], board.GetValues().Keys);
        // The serialized form has to agree with the map: its first four bytes are the
        // little-endian integer 1, matching the one key left.
        Assert.Equal("01 00 00 00", Hex.Of(board.Serialize().AsSpan(0, 4)));
        // The label only identifies the case in test results; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void Every_lookup_with_a_null_key_finds_nothing()
    {
        var board = new QimModBlackboard();
        board.SetString("", "empty key");

        // Joining both conditions with "or" inside Assert.False demands two things at once: the
        // getter returns false, and its out value is the default.
        Assert.False(board.GetString(null!, out var text) || text is not null);
        Assert.False(board.GetInt(null!, out int i) || i != 0);
        Assert.False(board.GetUint(null!, out uint u) || u != 0);
        Assert.False(board.GetFloat(null!, out float f) || f != 0);
        Assert.False(board.GetVector3(null!, out var v) || v != Vec3.Zero);
        Assert.False(board.GetBool(null!, out bool flag) || flag);
        Assert.False(board.GetBlackBoard(null!, out var nested) || nested is not null);
        Assert.Null(board.GetVariable<string>(null!));
        Assert.Null(board.Get(null!));
        Assert.Null(board[null!]);
        Assert.Null(board.GetValue(null!));
        Assert.False(board.HasKey(null!));
        Assert.False(board.Remove(null!));
        // Comes after Remove(null) on purpose, showing that the call didn't delete the entry under
        // the empty key.
        Assert.True(board.HasKey(""));
    }
}
