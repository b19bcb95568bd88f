namespace Mudlark.Platform.Ads;

/// <summary>What the stand-in ad service says about itself once it is up.</summary>
public sealed record AdServiceReport(DateTime StartedUtc, string? VariableFile);
