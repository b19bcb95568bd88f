using System.Reflection;

namespace Mudlark.Game;

/// <summary>The game's version, as the project file sets it.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
