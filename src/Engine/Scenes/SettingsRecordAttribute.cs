namespace Mudlark.Engine.Scenes;

/// <summary>Marks a class as a settings record: copies get their own deep copy of it.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SettingsRecordAttribute : Attribute;
