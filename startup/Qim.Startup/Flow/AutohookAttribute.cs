using Qim.Engine.Scenes;

namespace Qim.Application.UI;

/// <summary>Marks a reference field of a loading-screen component that the scene fills in; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AutohookAttribute : InspectorFieldAttribute;
