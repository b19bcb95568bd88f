using Mudlark.Engine.Runtime;

namespace Mudlark.Game.Vehicle;

/// <summary>Marks a trigger volume as a mud puddle: a buggy driving in splashes and wipes its screen.</summary>
public sealed class MudPuddle : Component;
