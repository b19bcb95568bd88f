using Mudlark.Engine.Input;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Game.Terrain;

/// <summary>F6 turns the season: the ground takes the next season's textures through the splat changer.</summary>
public sealed class SeasonKey : Component
{
    // F5 and F9 save and restore terrain snapshots.
    public const Key Turn = Key.F6;

    public ChangeSplatTextures? splat;
    [RunTime] public Season Current = Season.Summer;

    protected override void OnFrame()
    {
        if (splat == null || !Engine.Input.WasPressed(Turn)) return;
        Current = (Season)(((int)Current + 1) % 3);
        splat.newSplatTextures = GroundTextures.For(Current);
        splat.change = true;
        Engine.Log.Info($"Season: {Current}", this);
    }
}
