namespace Mudlark.Engine.Scenes;

/// <summary>Marks a private or internal field as a stored setting that copies of a template carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;
