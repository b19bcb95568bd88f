using Mudlark.Engine.Runtime;
using QuarnLibrary;

namespace Mudlark.Game.Services;

/// <summary>
/// Keeps the banner off the splash: asked after the services' own start-up listener, the hide comes right after the
/// start-up shows the banner. Each level's start shows it again.
/// </summary>
public sealed class BannerOffAtBoot : Component
{
    protected override void OnFirstFrame() => Get<SDKInitializer>()?.HideBannerAds();
}
