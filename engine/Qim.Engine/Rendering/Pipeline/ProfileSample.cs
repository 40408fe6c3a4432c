namespace Qim.Engine.Rendering;

/// <summary>One closed profiling scope of a frame: its name, nesting depth (0 for a camera), camera and wall time in milliseconds.</summary>
public readonly record struct ProfileSample(string Name, int Depth, string Camera, double Milliseconds);
