namespace Mudlark.Platform;

/// <summary>Which of its environments the Adjust client reports to.</summary>
public enum AdjustEnvironment { Sandbox, Production }
