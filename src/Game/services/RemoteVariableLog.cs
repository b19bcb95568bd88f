using Mudlark.Engine.Runtime;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>Writes each remote variable the services deliver to the log, so a tester sees the file's values arrive.</summary>
public sealed class RemoteVariableLog : Component
{
    /// <summary>Characters of a value the log shows; the rest is counted.</summary>
    public const int ShownCharacters = 200;

    protected override void OnFirstFrame() => Get<SDKInitializer>()?.AddVariableListener(Write);

    private void Write(string key, string value) => Engine.Log.Info($"Remote variable {Shown(key)} = \"{Shown(value)}\"");

    /// <summary>The value escaped onto one line and cut to <see cref="ShownCharacters"/>: it comes from outside the game.</summary>
    public static string Shown(string value) => value.Length <= ShownCharacters
        ? Log.Escape(value)
        : $"{Log.Escape(value[..ShownCharacters])}… ({value.Length} characters)";
}
