/*
 * Tells how an awaited step ended; a default value reads as Succ.
 */
namespace Qim;

public enum QimAsyncStatus
{
    Succ = 0,
    Fail = 1,
    Cancel = 2,
}
