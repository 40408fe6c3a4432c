namespace Qim.Engine.Animation.Clips;

/// <summary>A value at a time of a clip, in seconds.</summary>
public readonly record struct Keyframe<T>(float Time, T Value) where T : unmanaged;
