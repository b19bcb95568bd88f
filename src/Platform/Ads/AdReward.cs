namespace Mudlark.Platform.Ads;

/// <summary>What a rewarded ad grants when it was watched to the end.</summary>
public readonly record struct AdReward(string Label, int Amount);
