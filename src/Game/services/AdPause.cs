using Mudlark.Engine.Runtime;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>Holds the simulation while a full-screen ad covers the window, and gives back the pause it found.</summary>
public sealed class AdPause : Component
{
    private bool _holding;
    private bool _pausedBefore;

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
        SDKInitializer.OnInterstitialStart -= Hold;
        SDKInitializer.OnRewardedAdStart -= Hold;
        SDKInitializer.OnInterstitialDone -= Release;
        SDKInitializer.OnInterstitialFailed -= Release;
        SDKInitializer.OnRewardedAdDismissed -= Release;
        SDKInitializer.OnRewardFailed -= Release;
    }

    private void Hold(string adUnitId)
    {
        if (_holding) return;
        _holding = true;
        _pausedBefore = Engine.SimulationPaused;
        Engine.SimulationPaused = true;
    }

    private void Release(string adUnitId) => Release();

    private void Release(string adUnitId, int errorCode) => Release();

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        Engine.SimulationPaused = _pausedBefore;
    }
}
