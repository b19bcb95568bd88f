using Mudlark.Engine.Runtime;

namespace Mudlark.Platform.Attribution;

/// <summary>How the Adjust client is started. The app token is a secret: it is kept in memory only.</summary>
public sealed record AdjustSetup(string AppToken, AdjustEnvironment Environment, bool AllowLogLevelSuppression)
{
    public LogLevel LogLevel { get; set; } = LogLevel.Info;

    public bool SendInBackground { get; set; }

    /// <summary>Never the token itself: records print their members.</summary>
    public override string ToString() => $"{Environment}, app token {SecretFingerprint.Of(AppToken)}";
}
