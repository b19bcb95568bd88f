namespace Mudlark.Game.Flow;

/// <summary>The hour a level is played at, picked by its seed: it sets the sun's height, direction and colour.</summary>
public enum TimeOfDay { Morning, Noon, Evening }
