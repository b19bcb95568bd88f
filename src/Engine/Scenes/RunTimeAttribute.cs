namespace Mudlark.Engine.Scenes;

/// <summary>Marks a public field as run-time state: copies start with its default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RunTimeAttribute : Attribute;
