/*
 * Pins down what the setters do to existing entries and when they mark them dirty. Marking takes
 * two switches, IsSyncVar on the entry and IsFilterDirty on the board; with both on, a changed
 * value sets IsDirty on the entry and on the board. A setter of the same entry class updates the
 * object in place, while one of another class puts a new object under the key. The remaining tests
 * cover null arguments, SetValue, removal, key order and the entry sharing that Merge creates.
 */
using Qim.Engine.Mathematics;
using Qim.Mod;
using static Qim.Mod.QimModBlackboard;

namespace Qim.Data.Tests.Mod;

public sealed class BlackboardSetterTests
{
    /// <summary>
    /// Builds a board with one tracked entry. The order matters: the entry must exist before
    /// IsSyncVar can be set on it, and the filter goes on last so that the preparing write can't
    /// leave a mark. The given action must create the key, or GetValue returns null and this
    /// throws.
    /// </summary>
    private static QimModBlackboard TrackedWith(string key, Action<QimModBlackboard> set)
    {
        var board = new QimModBlackboard();
        set(board);
        board.GetValue(key)!.IsSyncVar = true;
        board.IsFilterDirty = true;
        return board;
    }

    /// <summary>
    /// Columns are a label, the preparing write, the write under test and whether that second write
    /// must mark. Equality differs by setter: SetVector3 ignores a difference of 1e-6 but not 1e-4,
    /// while SetVector3XYZ marks for the same 1e-6 on x. NaN counts as a change even over NaN, int
    /// 5 to float 5 is a change of kind, and -1 to uint.MaxValue is none because the bits match. A
    /// variable going from null to a value is expected not to mark.
    /// </summary>
    public static TheoryData<string, Action<QimModBlackboard>, Action<QimModBlackboard>, bool> Changes => new()
    {
        { "same string", b => b.SetString("k", "a"), b => b.SetString("k", "a"), false },
        { "other string", b => b.SetString("k", "a"), b => b.SetString("k", "A"), true },
        { "null to empty", b => b.SetString("k", null), b => b.SetString("k", ""), true },
        { "null to null", b => b.SetString("k", null), b => b.SetString("k", null), false },
        { "same int", b => b.SetInt("k", 5), b => b.SetInt("k", 5), false },
        { "other int", b => b.SetInt("k", 5), b => b.SetInt("k", 6), true },
        { "int 5 to float 5", b => b.SetInt("k", 5), b => b.SetFloat("k", 5f), true },
        { "float 1 to int 1", b => b.SetFloat("k", 1f), b => b.SetInt("k", 1), true },
        { "uint max over -1", b => b.SetInt("k", -1), b => b.SetUint("k", uint.MaxValue), false },
        { "same float", b => b.SetFloat("k", 0.5f), b => b.SetFloat("k", 0.5f), false },
        { "nan float", b => b.SetFloat("k", float.NaN), b => b.SetFloat("k", float.NaN), true },
        { "vector by 1e-6", b => b.SetVector3("k", Vec3.One), b => b.SetVector3("k", new Vec3(1f, 1.000001f, 1f)), false },
        { "vector by 1e-4", b => b.SetVector3("k", Vec3.One), b => b.SetVector3("k", new Vec3(1f, 1.0001f, 1f)), true },
        { "vector nan", b => b.SetVector3("k", Vec3.One), b => b.SetVector3("k", new Vec3(float.NaN, 1f, 1f)), true },
        { "xyz same", b => b.SetVector3XYZ("k", 1f, 2f, 3f), b => b.SetVector3XYZ("k", 1f, 2f, 3f), false },
        { "xyz x alone", b => b.SetVector3XYZ("k", 1f, 2f, 3f), b => b.SetVector3XYZ("k", 1.000001f, 2f, 3f), true },
        { "xyz over SetVector3", b => b.SetVector3("k", Vec3.One), b => b.SetVector3XYZ("k", 1f, 1f, 1f), false },
        { "same bool", b => b.SetBool("k", true), b => b.SetBool("k", true), false },
        { "other bool", b => b.SetBool("k", true), b => b.SetBool("k", false), true },
        { "same board", b => b.SetBlackBoard("k", Shared), b => b.SetBlackBoard("k", Shared), false },
        { "other board", b => b.SetBlackBoard("k", Shared), b => b.SetBlackBoard("k", new QimModBlackboard()), true },
        { "variable none to value", b => b.SetVariable<string?>("k", null), b => b.SetVariable<string?>("k", "x"), false },
        { "variable equal", b => b.SetVariable("k", new Vec3Int(1, 2, 3)), b => b.SetVariable("k", new Vec3Int(1, 2, 3)), false },
        { "variable other", b => b.SetVariable<string?>("k", "x"), b => b.SetVariable<string?>("k", "y"), true },
    };

    /// <summary>
    /// Both writes of the "same board" row must pass the same instance, because a second new board
    /// would count as a change. The cases share it, so none of them may modify it.
    /// </summary>
    private static readonly QimModBlackboard Shared = new();

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_setter_marks_a_tracked_entry_only_when_its_value_changed(
        string name, Action<QimModBlackboard> first, Action<QimModBlackboard> second, bool marked)
    {
        var board = TrackedWith("k", first);
        var entry = board.GetValue("k");

        second(board);

        // The entry fetched before the second write must still be the stored one; otherwise its
        // IsDirty would say nothing about the board's current content.
        Assert.Same(entry, board.GetValue("k"));
        Assert.Equal(marked, entry!.IsDirty);
        Assert.Equal(marked, board.IsDirty);
    }

    /// <summary>
    /// Each board has just one of the two switches on: the first filters but its entry isn't a sync
    /// var, the second has a sync var but no filter. Going from 1 to 2 marks neither.
    /// </summary>
    [Fact]
    public void Without_tracking_or_without_sync_nothing_is_marked()
    {
        var untracked = new QimModBlackboard { IsFilterDirty = true };
        untracked.SetInt("k", 1);
        untracked.SetInt("k", 2);
        var off = new QimModBlackboard();
        off.SetInt("k", 1);
        off.GetValue("k")!.IsSyncVar = true;
        off.SetInt("k", 2);

        Assert.False(untracked.IsDirty || untracked.GetValue("k")!.IsDirty);
        Assert.False(off.IsDirty || off.GetValue("k")!.IsDirty);
    }

    /// <summary>
    /// Tracking belongs to the entry object, not to the key. Replacing a bool with a string
    /// therefore drops IsSyncVar, and later changes go unmarked until it is set on the new entry.
    /// The key keeps its place between "a" and "z".
    /// </summary>
    [Fact]
    public void A_setter_of_another_class_replaces_the_entry_in_its_place_untracked()
    {
        var board = new QimModBlackboard();
        board.SetInt("a", 1);
        board.SetBool("k", true);
        board.SetInt("z", 2);
        var old = board.GetValue("k")!;
        old.IsSyncVar = true;
        board.IsFilterDirty = true;

        board.SetString("k", "now text");

        var entry = Assert.IsType<ValueString>(board.GetValue("k"));
        Assert.NotSame(old, entry);
        Assert.False(entry.IsSyncVar || entry.IsDirty || board.IsDirty);
        Assert.Equal(["a", "k", "z"], board.GetValues().Keys);
    }

    [Fact]
    public void Number_setters_switch_the_kind_in_place()
    {
        var board = new QimModBlackboard();
        board.SetInt("k", 5);
        var entry = (ValueNumber)board.GetValue("k")!;

        board.SetFloat("k", 5f);

        Assert.Same(entry, board.GetValue("k"));
        Assert.Equal(ValueNumber.NumberType.F32, entry.NType);
        Assert.Equal(5.0, entry.Value.double_v);
        board.SetFloat("k", 0.1f);
        // The float is widened to double when stored, so 0.1f is held as 0.10000000149011612 and
        // would not equal the double literal 0.1.
        Assert.Equal(0.10000000149011612, entry.Value.double_v);
    }

    /// <summary>
    /// A null board is ignored in both situations: it creates no key when there is none, and it
    /// doesn't overwrite or remove the number already there.
    /// </summary>
    [Fact]
    public void Setting_no_blackboard_leaves_the_entry_as_it_was()
    {
        var board = new QimModBlackboard();
        board.SetBlackBoard("k", null);
        Assert.False(board.HasKey("k"));
        board.SetInt("k", 3);

        board.SetBlackBoard("k", null);

        Assert.Equal(3L, board.Get("k"));
    }

    [Fact]
    public void Set_value_puts_the_given_object_and_marks_it_when_it_replaces_a_tracked_one()
    {
        var board = new QimModBlackboard();
        // The dirty flag set beforehand must survive, showing that SetValue stores the object as
        // given and doesn't reset its flags.
        var first = new ValueBool { Value = true, IsSyncVar = true, IsDirty = true };
        board.SetValue("k", first);
        Assert.Same(first, board.GetValue("k"));
        Assert.True(first.IsDirty);
        board.IsFilterDirty = true;

        // Putting the same object back is no change, so the board stays unmarked although the
        // entry is a sync var and the filter is on.
        board.SetValue("k", first);
        Assert.False(board.IsDirty);
        // This object isn't a sync var itself; it gets marked because the entry it replaces is
        // one. The null that follows is ignored and leaves it in place.
        var second = new ValueBool { Value = false };
        board.SetValue("k", second);
        board.SetValue("k", null);

        Assert.Same(second, board.GetValue("k"));
        Assert.True(second.IsDirty && board.IsDirty);
    }

    /// <summary>
    /// Even a tracked entry leaves no trace when removed while the filter is on, so IsDirty can't
    /// be used to detect deletions. Removing the key again returns false.
    /// </summary>
    [Fact]
    public void Remove_and_clear_never_mark()
    {
        var board = TrackedWith("k", b => b.SetInt("k", 1));
        board.SetInt("j", 2);

        Assert.True(board.Remove("k"));
        Assert.False(board.Remove("k"));
        board.Clear();

        Assert.False(board.IsDirty);
        Assert.Empty(board.GetValues());
    }

    /// <summary>
    /// "b" and "B" are separate keys. Writing a string over the number under "b" replaces the entry
    /// but keeps it first, ahead of keys added later.
    /// </summary>
    [Fact]
    public void Keys_compare_ordinally_and_keep_insertion_order_when_replaced()
    {
        var board = new QimModBlackboard();
        board.SetInt("b", 1);
        board.SetInt("B", 2);
        board.SetInt("a", 3);
        board.SetString("b", "x");

        Assert.Equal(["b", "B", "a"], board.GetValues().Keys);
        Assert.Equal(2L, board.Get("B"));
        Assert.False(board.HasKey("A"));
    }

    /// <summary>
    /// After the merge both maps hold the same object under "shared", and SetInt changes that
    /// object in place, so 42 shows up in both. A setter of another class on one board would
    /// replace the entry there and end the sharing. Incoming entries win on equal keys but keep the
    /// target's position, and new keys go to the end. Merging null or the board itself changes
    /// nothing.
    /// </summary>
    [Fact]
    public void Merge_shares_entry_objects_so_a_later_set_is_seen_by_both()
    {
        var first = new QimModBlackboard();
        var second = new QimModBlackboard();
        first.SetInt("shared", 1);
        first.SetBool("only", true);
        second.SetString("shared", "old");
        second.SetInt("own", 9);

        second.Merge(first);
        first.SetInt("shared", 42);
        second.Merge(null);
        second.Merge(second);

        Assert.Equal(42L, second.Get("shared"));
        Assert.Same(first.GetValue("shared"), second.GetValue("shared"));
        Assert.Equal(["shared", "own", "only"], second.GetValues().Keys);
    }
}
