namespace Qim;

/// <summary>A group of waits cancelled together. <see cref="Count"/> is the number of groups, not a group.</summary>
public enum QimAwaitGroup
{
    Play = 0,
    Custom = 1,
    Count = 2,
}
