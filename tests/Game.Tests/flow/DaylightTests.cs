/*
 * Checks how a seed picks its time of day and what that time and the season do to the light. The
 * first test runs `Daylight.For` over a range of seeds. The second compares skies and suns that
 * `Lit` makes by applying `Daylight.Apply` to fresh objects, so two results differ only by the
 * time and season passed in.
 */
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;
using Mudlark.Game.Flow;
using Mudlark.Game.Terrain;
using Mudlark.Harness;

namespace Mudlark.Game.Tests.Flow;

public sealed class DaylightTests
{
    [Fact]
    public void Each_seed_keeps_its_hour_and_the_seeds_share_out_morning_noon_and_evening()
    {
        var hours = Enumerable.Range(0, 300).Select(Daylight.For).ToArray();
        // The hours are worked out a second time and compared in order, so `For` must depend on
        // the seed alone.
        Assert.Equal(hours, Enumerable.Range(0, 300).Select(Daylight.For));
        // An even split of 300 seeds over three times of day is 100 each; the band allows 40
        // either way.
        foreach (var time in Enum.GetValues<TimeOfDay>()) Assert.InRange(hours.Count(h => h == time), 60, 140);
    }

    [Theory]
    [InlineData(TimeOfDay.Morning)]
    [InlineData(TimeOfDay.Evening)]
    public void Morning_and_evening_suns_stand_lower_and_warmer_than_noon_and_winter_is_paler_and_cloudier(TimeOfDay time)
    {
        var (sky, sun) = Lit(time, Season.Summer);
        var (noonSky, noon) = Lit(TimeOfDay.Noon, Season.Summer);
        // The sun shines along its node's forward: the steeper down, the higher it stands.
        Assert.True(-sun.Node.Forward.Y < -noon.Node.Forward.Y - 0.2f, $"{time} sun {sun.Node.Forward}, noon {noon.Node.Forward}");
        Assert.True(sun.Color.B < noon.Color.B, "not warmer");
        Assert.True(sky.SkyHorizonColor.R > noonSky.SkyHorizonColor.R, "horizon not warmer");
        // Same time of day, other season: the differences checked below come from winter alone.
        var (winter, _) = Lit(time, Season.Winter);
        Assert.True(winter.CloudCover > sky.CloudCover);
        Assert.True(winter.FogColor.B > sky.FogColor.B);
    }

    private static (SceneAtmosphere sky, Light sun) Lit(TimeOfDay time, Season season)
    {
        using var game = new HeadlessGame();
        var sky = new SceneAtmosphere();
        var sun = new Node("Sun").Add<Light>();
        Daylight.Apply(sky, sun, time, season);
        return (sky, sun);
    }
}
