using Mudlark.Engine.Particles;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Game.Vehicle;

/// <summary>The buggy's particle effects, taken from the shared particle templates.</summary>
internal static class BuggyEffects
{
    public static Template WheelParticleTemplate() => BuggyParticles.WheelGroundEffect();

    /// <summary>Boost flame along the node's +z; silent until the boost raises its rate.</summary>
    public static ParticleSystem BoostExhaust(Node nozzle) => Adopt(nozzle, BuggyParticles.BoostExhaust());

    /// <summary>One burst of mud each time it is played.</summary>
    public static ParticleSystem MudSplash(Node at) => Adopt(at, BuggyParticles.MudSplash());

    /// <summary>Mud clods, mud spray and puddle splash for one wheel, each on a node of its own under <paramref name="at"/>.</summary>
    public static (ParticleSystem Clods, ParticleSystem Spray, ParticleSystem Splash) WheelSpray(Node at) =>
        (Adopt(new Node("Clods", at), BuggyParticles.MudClods()), Adopt(new Node("Spray", at), BuggyParticles.MudSpray()),
            Adopt(new Node("Splash", at), BuggyParticles.PuddleSplash()));

    /// <summary>Puts a particle system on the node with the settings of a template's root system.</summary>
    private static ParticleSystem Adopt(Node node, Template template)
    {
        var source = template.Get<ParticleSystem>()!;
        var ps = node.Add<ParticleSystem>();
        ps.Base = source.Base;
        ps.Emission = source.Emission;
        ps.Shape = source.Shape;
        ps.ColorFade = source.ColorFade;
        ps.SizeFade = source.SizeFade;
        return ps;
    }
}
