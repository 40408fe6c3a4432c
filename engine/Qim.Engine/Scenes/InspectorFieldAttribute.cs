namespace Qim.Engine.Scenes;

/// <summary>
/// Base of the attributes that mark a component's fields for an inspector (how a field is shown or filled in
/// while a scene is edited). The engine itself reads none of them at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public abstract class InspectorFieldAttribute : Attribute;
