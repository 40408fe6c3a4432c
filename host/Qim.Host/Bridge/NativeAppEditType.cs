namespace Qim;

/// <summary>What the host started the engine for.</summary>
public enum NativeAppEditType
{
    Play = 0,
    Edit = 1,
    ChangeCover = 2,
    Recreate = 3,
}
