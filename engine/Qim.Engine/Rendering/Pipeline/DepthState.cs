namespace Qim.Engine.Rendering;

/// <summary>A depth test and whether passing fragments write their depth.</summary>
public readonly record struct DepthState(bool Write = true, CompareFunction Compare = CompareFunction.LessEqual);
