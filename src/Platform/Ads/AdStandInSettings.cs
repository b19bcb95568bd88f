namespace Mudlark.Platform.Ads;

/// <summary>How the stand-in ad service behaves. Times are real seconds, so a paused game still sees its ads.</summary>
public sealed record AdStandInSettings
{
    /// <summary>From the start request to the notification that the service is up.</summary>
    public float StartSeconds { get; init; } = 0.5f;

    /// <summary>From a load request to its outcome.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>How long a full-screen ad runs before it can be closed (and, for a rewarded ad, before the reward).</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    public float RewardedSeconds { get; init; } = 8f;

    /// <summary>Share of loads and of displays that fail, from 0 (none, the default) to 1 (all).</summary>
    public float FailureRate { get; init; }

    /// <summary>Seed of the failure draws, so a run with failures can be repeated.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Seconds between two looks at the remote-variable file.</summary>
    public float VariableFileCheckSeconds { get; init; } = 1f;

    public AdReward Reward { get; init; } = new("boost", 100);
}
