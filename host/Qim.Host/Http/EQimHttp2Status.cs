/*
 * Names the three states of a load: running, finished or failed.
 */
namespace Qim;

public enum EQimHttp2Status
{
    Loading = 0,
    Loaded = 1,
    Failed = 2,
}
