namespace Mudlark.Platform.Attribution;

/// <summary>Which of its environments the Adjust client reports to.</summary>
public enum AdjustEnvironment { Sandbox, Production }
