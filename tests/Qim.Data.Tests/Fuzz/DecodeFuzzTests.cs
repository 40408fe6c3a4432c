/*
 * Feeds damaged and random bytes to the blackboard reader, BinaryStream and the little-endian
 * stream functions. Each test passes RunBounded a function that builds one input from the shared
 * Random, decodes it and returns the name of the outcome. An exception the function does not catch
 * ends the run and fails the test. RunBounded counts the outcomes, and AssertReached then checks
 * that the inputs were varied enough to reach the expected ones. Inputs come from RandomBytes, or
 * from Mutate applied to valid bodies.
 */
using System.Diagnostics;
using Qim.Data.Tests.Mod;
using Qim.Mod;

namespace Qim.Data.Tests.Fuzz;

/// <summary>
/// Random and mutated input for every decoder: each input must end in a result or in one of the decoder's own
/// failures, never in another exception, a hang or a crash. Seeded, and bounded in count and in time.
/// </summary>
public sealed class DecodeFuzzTests
{
    /// <summary>
    /// Whichever of the count and the time budget is used up first ends a run, so a slow machine
    /// runs fewer cases of the same sequence.
    /// </summary>
    private const int MaxCases = 20_000;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Far above Budget, because the budget is checked only between cases: what reaches this limit
    /// is a case that does not return.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Values near limits a decoder has to check: 5 is the highest entry tag the blackboard reader
    /// accepts and 6 the first it refuses, 64 is the deepest nesting and 65 one too many, and the
    /// large ones can overflow when added to a position.
    /// </summary>
    private static readonly int[] Interesting = [0, 1, -1, 4, 5, 6, 64, 65, 255, 0x7FFF, int.MaxValue, int.MinValue, 0x7FFFFFF0];

    [Theory]
    [InlineData(1)]
    [InlineData(31337)]
    public void Blackboard_bodies_end_in_a_board_or_a_read_error(int seed)
    {
        // Sixteen valid bodies, each from its own generator: seed 1 uses the generator seeds 1 to
        // 16.
        var seeds = Enumerable.Range(0, 16).Select(i => new Random(seed + i)).Select(r => RandomBoards.Make(r, 0).Serialize()).ToArray();
        var counts = RunBounded(seed, random =>
        {
            // About one case in eight is pure random bytes; the others start from a valid body, so
            // that damage also lands behind the first few fields.
            byte[] body = random.Next(8) == 0 ? RandomBytes(random) : Mutate(random, seeds[random.Next(seeds.Length)]);
            var board = new QimModBlackboard();
            // An entry that exists before the read, to check below that decoding may replace keys
            // but does not remove them.
            board.SetInt("before", 1);
            try
            {
                // The message filter matters: a BinaryStreamException with another text, such as a
                // failed buffer resize, is not caught and fails the test.
                board.Deserialize(body);
            }
            catch (BinaryStreamException error) when (error.Message.StartsWith("Read Data Error ReadSize:", StringComparison.Ordinal))
            {
                return "read error";
            }
            catch (InvalidDataException)
            {
                return "invalid body";
            }
            // A board that was read must be usable: it writes, reads back and renders.
            var again = new QimModBlackboard();
            // Serialize, the second read and ToString run outside the try, so a failure in them is
            // a test failure and not an outcome.
            again.Deserialize(board.Serialize());
            _ = board.ToString();
            Assert.True(board.HasKey("before"), "reading removed a key");
            return "board";
        });

        AssertReached(counts, "board", "read error", "invalid body");
    }

    [Fact]
    public void Blackboard_windows_anywhere_in_a_body_end_in_a_board_or_a_decoding_error()
    {
        var body = RandomBoards.Make(new Random(5), 0).Serialize();
        var counts = RunBounded(5, random =>
        {
            // Both values range from -8 to a little past the end, so negative offsets, negative
            // lengths and windows that overrun the array all occur.
            int offset = random.Next(-8, body.Length + 8);
            int length = random.Next(-8, body.Length + 16);
            try
            {
                new QimModBlackboard().Deserialize(body, offset, length);
                return "board";
            }
            catch (BinaryStreamException) { return "read error"; }
            catch (InvalidDataException) { return "invalid body"; }
            catch (IndexOutOfRangeException) { return "outside data"; }
        });

        // "invalid body" is accepted above but not required here, as the body itself is undamaged
        // and only the window moves.
        AssertReached(counts, "board", "read error", "outside data");
    }

    [Theory]
    [InlineData("LE", 2)]
    [InlineData("UE", 3)]
    public void Stream_reads_of_random_bytes_end_in_a_value_or_the_read_error(string order, int seed)
    {
        var encoder = order == "LE" ? BinaryStream.LEEncoder : BinaryStream.UEEncoder;
        var counts = RunBounded(seed, random =>
        {
            var data = RandomBytes(random);
            int start = random.Next(data.Length + 1);
            // start may equal data.Length and ReadEnd may equal start, so empty windows occur.
            // ReadEnd often lies before the end of the array, and a read must stop there although
            // more bytes follow.
            var stream = new BinaryStream(encoder, null, data, 0) { ReadPosition = start, ReadEnd = random.Next(start, data.Length + 1) };
            try
            {
                // Runs of a few reads, so that some end in values and some run past the window.
                int ops = random.Next(1, 9);
                for (int op = 0; op < ops; op++)
                {
                    int before = stream.ReadPosition;
                    ReadAny(stream, random.Next(13));
                    // A successful read must not move backwards or past the window; a zero-length
                    // read may leave the position where it was.
                    Assert.InRange(stream.ReadPosition, before, stream.ReadEnd);
                }
                return "values";
            }
            catch (BinaryStreamException)
            {
                // The same bound holds after a failed read: the position must still lie inside the
                // window.
                Assert.InRange(stream.ReadPosition, start, stream.ReadEnd);
                return "read error";
            }
        });

        AssertReached(counts, "values", "read error");
    }

    [Fact]
    public void Little_endian_stream_functions_on_random_bytes_end_in_a_value_or_an_io_error()
    {
        var counts = RunBounded(4, random =>
        {
            using var stream = new MemoryStream(RandomBytes(random));
            try
            {
                // At most 95 bytes face 32 reads, while 32 four-byte reads alone would need 128,
                // so many runs meet the end of the stream.
                for (int op = 0; op < 32; op++)
                {
                    switch (random.Next(6))
                    {
                        case 0: CS_StreamExtend.ReadInt16LE(stream); break;
                        case 1: CS_StreamExtend.ReadInt32LE(stream); break;
                        case 2: CS_StreamExtend.ReadInt64LE(stream); break;
                        case 3: CS_StreamExtend.ReadFloat32LE(stream); break;
                        case 4: CS_StreamExtend.ReadVector3LE(stream); break;
                        default: CS_StreamExtend.ReadString(stream); break;
                    }
                }
                return "values";
            }
            catch (IOException) { return "short string"; }
        });

        AssertReached(counts, "values", "short string");
    }

    /// <summary>A fuzz run shows something only when its cases reached every outcome it is about, each more than once.</summary>
    private static void AssertReached(Dictionary<string, int> counts, params string[] outcomes)
    {
        // Needs at least 11 hits for each listed outcome; one that never occurred counts as 0.
        // Outcomes that are not listed are ignored here.
        foreach (string outcome in outcomes)
            Assert.True(counts.GetValueOrDefault(outcome) > 10, $"outcome \"{outcome}\" reached {counts.GetValueOrDefault(outcome)} times; all: {string.Join(", ", counts)}");
    }

    /// <summary>
    /// Maps 0 to 12 onto one read each; the caller's random.Next(13) has to grow with the number of
    /// cases.
    /// </summary>
    private static void ReadAny(BinaryStream stream, int kind)
    {
        switch (kind)
        {
            case 0: stream.ReadByte(); break;
            case 1: stream.ReadBool(); break;
            case 2: stream.ReadInt16(); break;
            case 3: stream.ReadUInt16(); break;
            case 4: stream.ReadInt32(); break;
            case 5: stream.ReadUInt32(); break;
            case 6: stream.ReadFloat32(); break;
            case 7: stream.ReadInt64(); break;
            case 8: stream.ReadUInt64(); break;
            case 9: stream.ReadString(); break;
            case 10: stream.ReadVector3(); break;
            case 11: stream.ReadQuaternion(); break;
            // The length byte is read first, as an argument, and % 9 brings it to 0 to 8. It
            // therefore fits the eight-byte target, and a failure can only come from the stream.
            default: stream.ReadData(new byte[8], 0, stream.ReadByte() % 9); break;
        }
    }

    /// <summary>Runs cases until the count or the time budget is used up; a case that never returns fails the test.</summary>
    private static Dictionary<string, int> RunBounded(int seed, Func<Random, string> oneCase)
    {
        // Filled by the task and read by the caller only after Wait has returned true, so no lock
        // is needed.
        var counts = new Dictionary<string, int>();
        var run = Task.Run(() =>
        {
            // One generator serves all cases, so a failing case is reproduced by running from the
            // start with the same seed.
            var random = new Random(seed);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < MaxCases && clock.Elapsed < Budget; i++)
            {
                string outcome = oneCase(random);
                counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            }
        });
        // An exception thrown inside a case surfaces here as an AggregateException. After a
        // time-out the task is not cancelled and goes on in the background.
        Assert.True(run.Wait(HangLimit), "a decoder hung");
        return counts;
    }

    /// <summary>
    /// Gives 0 to 95 random bytes, in which about a third of the aligned four-byte groups are
    /// overwritten by an integer from -2 to 11.
    /// </summary>
    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 96)];
        random.NextBytes(bytes);
        // Small counts make random bytes reach further into the decoders than uniformly random ones.
        for (int at = 0; at + 4 <= bytes.Length; at += 4)
        {
            if (random.Next(3) == 0)
                BitConverter.TryWriteBytes(bytes.AsSpan(at), random.Next(-2, 12));
        }
        return bytes;
    }

    /// <summary>
    /// Applies one to five random edits to a copy; the source is a seed body that later cases use
    /// again.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] source)
    {
        var bytes = new List<byte>(source);
        int mutations = random.Next(1, 6);
        // Edits can remove everything, and an empty list has no position to edit, so the loop
        // stops there.
        for (int m = 0; m < mutations && bytes.Count > 0; m++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    // The run is clipped to the bytes left: a length of 10 drawn 3 bytes before
                    // the end removes 3.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at));
                    break;
                case 3:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 16)).Select(_ => (byte)random.Next(256)));
                    break;
                case 4:
                    // Cuts the body off at this position, as a transfer that broke off would.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 5:
                    int length = Math.Min(random.Next(1, 40), bytes.Count - at);
                    // GetRange copies the run before the insert, so source and target may overlap.
                    // Repeating a run can put whole fields where others are expected.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                default:
                    // Overwrites four bytes with a boundary value; with fewer than four left, this
                    // edit changes nothing.
                    if (at + 4 <= bytes.Count)
                    {
                        var value = BitConverter.GetBytes(Interesting[random.Next(Interesting.Length)]);
                        for (int k = 0; k < 4; k++)
                            bytes[at + k] = value[k];
                    }
                    break;
            }
        }
        return [.. bytes];
    }
}
