/*
 * Checks that the delta a blackboard writes can be read back when one entry object can be reached
 * by two routes. Shared prepares a board with a changed, tracked entry, and Ways supplies two
 * means of putting that same object under a second key. The second test makes the two routes an
 * outer board and a board nested inside it. Both tests serialize once, read the bytes into a fresh
 * peer, and then check that the dirty state has been cleared.
 */
using Qim.Mod;

namespace Qim.Data.Tests.Mod;

/// <summary>A delta body always reads back, also when one entry object sits under two keys.</summary>
public sealed class BlackboardSharedEntryDeltaTests
{
    /// <summary>A delta board whose tracked entry "k1" changed to 5, then shared under "k2" the given way.</summary>
    private static QimModBlackboard Shared(Action<QimModBlackboard> share)
    {
        var board = new QimModBlackboard();
        board.SetInt("k1", 1);
        // The first SetInt has to come before this, because the mark is set on the entry object it
        // creates.
        board.GetValue("k1")!.IsSyncVar = true;
        board.IsFilterDirty = true;
        board.SetInt("k1", 5);
        share(board);
        return board;
    }

    public static TheoryData<string, Action<QimModBlackboard>> Ways => new()
    {
        { "SetValue", b => b.SetValue("k2", b.GetValue("k1")) },
        { "GetValues", b => b.GetValues()["k2"] = b.GetValue("k1")! },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Both_keys_of_a_shared_changed_entry_are_written_and_read_back(string way, Action<QimModBlackboard> share)
    {
        var board = Shared(share);

        var delta = board.Serialize();

        var peer = new QimModBlackboard();
        peer.Deserialize(delta);
        Assert.Equal(["k1", "k2"], peer.GetValues().Keys);
        Assert.Equal((5L, 5L), ((long)peer.Get("k1")!, (long)peer.Get("k2")!));
        Assert.False(board.IsDirty || board.GetValue("k1")!.IsDirty);
        // The first Serialize cleared the dirty state, so a second one with no change in between
        // must give no bytes.
        Assert.Empty(board.Serialize());
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = way;
    }

    [Fact]
    public void An_entry_shared_with_a_nested_board_written_first_is_still_written_under_the_outer_key()
    {
        var nested = new QimModBlackboard();
        nested.SetInt("x", 1);
        nested.GetValue("x")!.IsSyncVar = true;
        nested.IsFilterDirty = true;
        var outer = new QimModBlackboard();
        outer.SetBlackBoard("n", nested);
        outer.GetValue("n")!.IsSyncVar = true;
        outer.IsFilterDirty = true;
        outer.SetBlackBoard("n", new QimModBlackboard());
        outer.SetBlackBoard("n", nested);
        nested.SetInt("x", 2);
        // After the merge the outer board answers for "x" too, so the peer must show 2 both at the
        // top and inside "n".
        outer.Merge(nested);

        var delta = outer.Serialize();

        var peer = new QimModBlackboard();
        peer.Deserialize(delta);
        Assert.True(peer.GetBlackBoard("n", out var readNested));
        Assert.Equal(2L, readNested!.Get("x"));
        Assert.Equal(2L, peer.Get("x"));
        Assert.False(outer.IsDirty || nested.IsDirty || outer.GetValue("x")!.IsDirty);
    }
}
