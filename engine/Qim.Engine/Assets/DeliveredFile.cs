namespace Qim.Engine.Assets;

/// <summary>A separately delivered file: its path and the byte offset at which the package file begins in it.</summary>
public readonly record struct DeliveredFile(string Path, ulong Offset);
