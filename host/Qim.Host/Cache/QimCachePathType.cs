namespace Qim;

/// <summary>Kinds of cached data; each member's name is its folder's name. <see cref="Count"/> is the number of folders.</summary>
public enum QimCachePathType
{
    Scene = 0,
    Model = 1,
    Capture = 2,
    Cover = 3,
    EditorTemp = 4,
    Setting = 5,
    QuickSave = 6,
    NetRequest = 7,
    Painting = 8,
    Dump = 9,
    Personalization = 10,
    Mp3 = 11,
    Count = 12,
}
