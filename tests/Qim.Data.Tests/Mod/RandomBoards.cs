/*
 * Builds blackboards with random keys and values, calling itself to fill nested boards. The
 * content depends only on the state of the Random passed in, so the same seed gives the same board
 * again.
 */
using Qim.Mod;

namespace Qim.Data.Tests.Mod;

/// <summary>Seeded blackboards of every class whose binary form reads back to the same bytes.</summary>
internal static class RandomBoards
{
    public static QimModBlackboard Make(Random random, int depth)
    {
        var board = new QimModBlackboard();
        // The top board gets up to 39 writes and a nested one up to 7. Keys can repeat, so the
        // board may end with fewer entries, or none.
        int count = random.Next(depth == 0 ? 40 : 8);
        for (int i = 0; i < count; i++)
        {
            string key = "k" + random.Next(60) + (random.Next(4) == 0 ? "\u00E9" : "");
            // Case 8, the nested board, can be drawn only at depths 0 to 2, which ends the
            // recursion at depth 3.
            switch (random.Next(depth < 3 ? 9 : 8))
            {
                case 0: board.SetBool(key, random.Next(2) == 1); break;
                case 1: board.SetString(key, new string('s', random.Next(30))); break;
                case 2: board.SetInt(key, random.Next(int.MinValue, int.MaxValue)); break;
                case 3: board.SetUint(key, (uint)random.NextInt64(uint.MaxValue + 1L)); break;
                // Built from random bits, so NaN and infinities can occur.
                case 4: board.SetFloat(key, BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue))); break;
                case 5: board.SetVector3XYZ(key, random.NextSingle(), -random.NextSingle(), random.Next()); break;
                case 6: board.SetVariable<object?>(key, random.Next(2) == 0 ? null : "x"); break;
                case 7:
                    // The value is a long whatever number type is drawn, so the two need not
                    // match.
                    board.SetValue(key, new QimModBlackboard.ValueNumber
                    {
                        NType = (QimModBlackboard.ValueNumber.NumberType)random.Next(6),
                        Value = random.NextInt64(long.MinValue, long.MaxValue),
                    });
                    break;
                default: board.SetBlackBoard(key, Make(random, depth + 1)); break;
            }
        }
        return board;
    }
}
