/*
 * Presses the season key three times through scripted input and checks that the season and the
 * ground textures of the rig's second terrain follow within the same step.
 */
using Mudlark.Engine.Input;
using Mudlark.Game.Terrain;

namespace Mudlark.Game.Tests.Terrain;

public sealed class SeasonKeyTests
{
    [Fact]
    public void The_season_key_gives_the_ground_the_next_seasons_textures_at_once()
    {
        using var rig = new TerrainToolRig();
        var input = new ScriptedInputSource();
        rig.Game.Engine.Input.Source = input;
        var changer = rig.Tools.Add<ChangeSplatTextures>();
        changer.terrainArea = rig.Area;
        var key = rig.Tools.Add<SeasonKey>();
        key.splat = changer;
        // Three turns complete the cycle back to Summer, so the wrap-around is covered as well.
        foreach (var expected in new[] { Season.Autumn, Season.Winter, Season.Summer })
        {
            input.HoldKey(SeasonKey.Turn);
            rig.Game.Frame();
            // A frame with the key up separates the presses.
            input.ReleaseKey(SeasonKey.Turn);
            rig.Game.Frame();
            Assert.Equal(expected, key.Current);
            Assert.Equal(GroundTextures.For(expected), rig.Second.TerrainData!.TerrainLayers.Select(l => l.DiffuseTexture));
        }
    }
}
