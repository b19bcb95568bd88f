using Mudlark.Engine.Runtime;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>Holds the simulation while a full-screen ad covers the window, and gives back the pause it found.</summary>
public sealed class AdPause : Component
{
    private bool _holding;
    private bool _pausedBefore;

    /// <summary>A full-screen ad covers the window: the game underneath takes no keys (a restart under a rewarded ad would still pay out).</summary>
    public bool IsHolding => _holding;

    /// <summary>Whether a full-screen ad covers the game of <paramref name="engine"/> now; asked when a key comes, not every frame.</summary>
    public static bool IsAdUp(GameEngine engine) => engine.Scenes.FindFirst<AdPause>() is { IsHolding: true };

    protected override void OnCreate()
    {
        SDKInitializer.OnInterstitialStart += Hold;
        SDKInitializer.OnRewardedAdStart += Hold;
        SDKInitializer.OnInterstitialDone += Release;
        SDKInitializer.OnInterstitialFailed += Release;
        SDKInitializer.OnRewardedAdDismissed += Release;
        SDKInitializer.OnRewardFailed += Release;
    }

    protected override void OnDestroyed()
    {
        // The events are static and would otherwise keep calling this component after its end.
        SDKInitializer.OnInterstitialStart -= Hold;
        SDKInitializer.OnRewardedAdStart -= Hold;
        SDKInitializer.OnInterstitialDone -= Release;
        SDKInitializer.OnInterstitialFailed -= Release;
        SDKInitializer.OnRewardedAdDismissed -= Release;
        SDKInitializer.OnRewardFailed -= Release;
    }

    private void Hold(string adUnitId)
    {
        // A second start would save the ad's own pause as the earlier state, and Release would
        // then leave the game paused.
        if (_holding) return;
        _holding = true;
        _pausedBefore = Engine.SimulationPaused;
        Engine.SimulationPaused = true;
    }

    private void Release(string adUnitId) => Release();

    private void Release(string adUnitId, int errorCode) => Release();

    private void Release()
    {
        // Without a hold, _pausedBefore is stale and must not overwrite the current pause.
        if (!_holding) return;
        _holding = false;
        Engine.SimulationPaused = _pausedBefore;
    }
}
