namespace Qim.Mod;

public partial class QimModBlackboard
{
    /// <summary>The class of an entry; one byte, the entry's tag, in the binary form.</summary>
    public enum ValueType
    {
        EBool = 0,
        EStr = 1,
        ENumber = 2,
        EVector3 = 3,
        EBlackboard = 4,
        EVariable = 5,
    }
}
