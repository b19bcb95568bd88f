using Mudlark.Engine;

namespace Mudlark.Game.Terrain;

/// <summary>F5 turns the season: the ground takes the next season's textures through the splat changer.</summary>
public sealed class SeasonKey : Component
{
    public ChangeSplatTextures? splat;
    [RunTime] public Season Current = Season.Summer;

    protected override void OnFrame()
    {
        if (splat == null || !Engine.Input.WasPressed(Key.F5)) return;
        Current = (Season)(((int)Current + 1) % 3);
        splat.newSplatTextures = GroundTextures.For(Current);
        splat.change = true;
        Engine.Log.Info($"Season: {Current}", this);
    }
}
