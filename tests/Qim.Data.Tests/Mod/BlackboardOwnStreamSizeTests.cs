using Qim.Mod;

namespace Qim.Data.Tests.Mod;

/// <summary>
/// The overloads that make their own stream hand back what a growing 1024-byte stream would have, buffer length
/// included, while allocating that buffer once.
/// </summary>
public sealed class BlackboardOwnStreamSizeTests
{
    private sealed record GameThing(int Id);

    /// <summary>Seeded content across the growth steps: big strings, a game-code variable, a shared entry, a nested delta.</summary>
    private static QimModBlackboard Board(int seed, bool delta)
    {
        var random = new Random(seed);
        var board = RandomBoards.Make(random, depth: 0);
        foreach (int length in new[] { 511, 512, 2000, 5000, 70_000 })
            board.SetString("big" + length, new string('\u00E9', random.Next(length / 2, length)));
        board.SetVariable("thing", new GameThing(3));
        var nested = RandomBoards.Make(random, depth: 1);
        nested.SetInt("n", 1);
        board.SetBlackBoard("nested", nested);
        board.SetValue("alias", board.GetValue("big2000"));
        if (delta)
        {
            foreach (var b in new[] { board, nested })
            {
                b.IsFilterDirty = b.IsDirty = true;
                int i = 0;
                foreach (var entry in b.GetValues().Values)
                    entry.IsDirty = i++ % 2 == 0 || entry is QimModBlackboard.ValueBlackBoard;
            }
            foreach (string key in new[] { "alias", "big70000", "big5000" })
                board.GetValue(key)!.IsDirty = true;
        }
        return board;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void The_out_form_is_the_buffer_a_growing_stream_reaches(int seed, bool delta)
    {
        var grown = new BinaryStream(BinaryStream.LEEncoder, 1024, 0x300000);
        grown.Initialize();
        Board(seed, delta).Serialize(grown);

        int length = Board(seed, delta).Serialize(out byte[] data);
        byte[] exact = Board(seed, delta).Serialize();

        Assert.True(grown.WriteBuffer.Length > 70_000, "the board crossed many growth steps");
        Assert.Equal(grown.WriteEnd, length);
        Assert.Equal(grown.WriteBuffer.Length, data.Length);
        Assert.True(grown.WriteBuffer.AsSpan().SequenceEqual(data), "same bytes, zeros after the body included");
        Assert.True(data.AsSpan(0, length).SequenceEqual(exact));
    }

    [Fact]
    public void A_two_megabyte_board_is_written_without_growing_and_copying_its_buffer()
    {
        var board = new QimModBlackboard();
        for (int i = 0; i < 60_000; i++)
            board.SetInt("key" + i, i);
        board.Serialize(out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = board.Serialize(out byte[] data);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(length, 2_000_000, 3_000_000);
        // Growing 512 bytes at a time would allocate some gigabytes on the way; one buffer and the pass's lists remain.
        Assert.InRange(allocated, data.Length, 2L * data.Length);
    }
}
