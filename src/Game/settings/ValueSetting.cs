namespace Mudlark.Game.Settings;

/// <summary>A setting the menu shows as a value with a step either way.</summary>
public abstract class ValueSetting(string name, string label) : Setting(name, label)
{
    /// <summary>The value as the menu shows it.</summary>
    public abstract string Shown { get; }

    /// <summary>One step up (1) or down (-1); switches flip and choices go round.</summary>
    public abstract void Step(int direction);
}
