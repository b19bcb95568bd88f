using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Particles;
using Mudlark.Engine.Scenes;

namespace Mudlark.Game.Vehicle;

/// <summary>The vehicle's particle effects, each a template with one particle system on its root.</summary>
public static class BuggyParticles
{
    /// <summary>
    /// Dust or spray thrown up from a wheel. Plays from creation with emission on; the vehicle switches
    /// emission and sets the start colour to the ground's colour. Particles stay behind in the world.
    /// </summary>
    public static Template WheelGroundEffect() => Template.Build("WheelGroundEffect", root =>
    {
        var ps = root.Add<ParticleSystem>();
        ps.Base.Color = new Color(0.55f, 0.46f, 0.34f, 0.75f);
        ps.Base.Lifetime = 0.9f;
        ps.Base.Speed = 2.5f;
        ps.Base.Size = 0.35f;
        ps.Base.Variation = 0.4f;
        ps.Base.GravityScale = 0.25f;
        ps.Base.MaxParticles = 120;
        ps.Base.Space = ParticleSpace.World;
        ps.Emission.PerSecond = 40f;
        ps.Shape.Angle = 35f;
        ps.Shape.Radius = 0.25f;
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        ps.ColorFade.Enabled = true;
        ps.SizeFade.Enabled = true;
        ps.SizeFade.EndScale = 2.5f;
    });

    /// <summary>
    /// Boost flame along the node's +z, blue at the nozzle turning orange as it fades. Plays from creation at
    /// rate 0; the vehicle raises <c>Emission.PerSecond</c> while boosting.
    /// </summary>
    public static Template BoostExhaust() => Template.Build("BoostExhaust", root =>
    {
        var ps = root.Add<ParticleSystem>();
        ps.Base.Color = Color.White;
        ps.Base.Lifetime = 0.25f;
        ps.Base.Speed = 6f;
        ps.Base.Size = 0.25f;
        ps.Base.Variation = 0.3f;
        ps.Base.MaxParticles = 60;
        ps.Base.Space = ParticleSpace.World;
        ps.Emission.PerSecond = 0f;
        ps.Shape.Angle = 8f;
        ps.Shape.Radius = 0.04f;
        ps.ColorFade.Enabled = true;
        ps.ColorFade.Start = new Color(0.45f, 0.65f, 1f, 1f);
        ps.ColorFade.End = new Color(1f, 0.5f, 0.1f, 0f);
        ps.SizeFade.Enabled = true;
        ps.SizeFade.EndScale = 0.4f;
    });

    /// <summary>A brown burst of mud thrown up and falling back; one burst each time it is played.</summary>
    public static Template MudSplash() => Template.Build("MudSplash", root =>
    {
        var ps = root.Add<ParticleSystem>();
        ps.Base.Color = new Color(0.36f, 0.24f, 0.12f, 1f);
        ps.Base.Lifetime = 1.1f;
        ps.Base.Speed = 5f;
        ps.Base.Size = 0.3f;
        ps.Base.Variation = 0.5f;
        ps.Base.GravityScale = 1f;
        ps.Base.MaxParticles = 80;
        ps.Base.Space = ParticleSpace.World;
        ps.Base.Loops = false;
        ps.Base.Duration = 1f;
        ps.Base.PlayOnEnable = false;
        ps.Emission.PerSecond = 0f;
        ps.Emission.Bursts = [new ParticleBurst(0f, 40)];
        ps.Shape.Angle = 50f;
        ps.Shape.Radius = 0.4f;
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        ps.ColorFade.Enabled = true;
        ps.ColorFade.End = Color.White.WithAlpha(0f);
    });

    /// <summary>
    /// Clods of mud flung off a spinning tyre: dark, wet, heavy, falling at once. Emits only at the rate the wheel
    /// sets from its slip and speed; the wheel turns the throw along its spin and sets the speed.
    /// </summary>
    public static Template MudClods() => Template.Build("MudClods", root =>
    {
        var ps = root.Add<ParticleSystem>();
        ps.Base.Color = new Color(0.3f, 0.2f, 0.11f, 1f);
        ps.Base.Lifetime = 0.9f;
        ps.Base.Speed = 4f;
        ps.Base.Size = 0.24f;
        ps.Base.Variation = 0.5f;
        ps.Base.GravityScale = 1.2f;
        ps.Base.MaxParticles = 48;
        ps.Base.Space = ParticleSpace.World;
        ps.Emission.PerSecond = 0f;
        ps.Shape.Angle = 22f;
        ps.Shape.Radius = 0.15f;
        ps.ColorFade.Enabled = true;
        ps.ColorFade.End = Color.White.WithAlpha(0.6f);
    });

    /// <summary>Fine wet spray from the same tyre, paler and quicker than the clods, gone before it lands.</summary>
    public static Template MudSpray() => Template.Build("MudSpray", root =>
    {
        var ps = root.Add<ParticleSystem>();
        ps.Base.Color = new Color(0.45f, 0.35f, 0.24f, 0.85f);
        ps.Base.Lifetime = 0.5f;
        ps.Base.Speed = 5f;
        ps.Base.Size = 0.14f;
        ps.Base.Variation = 0.5f;
        ps.Base.GravityScale = 1f;
        ps.Base.MaxParticles = 80;
        ps.Base.Space = ParticleSpace.World;
        ps.Emission.PerSecond = 0f;
        ps.Shape.Angle = 35f;
        ps.Shape.Radius = 0.2f;
        ps.ColorFade.Enabled = true;
        ps.ColorFade.End = Color.White.WithAlpha(0f);
        ps.SizeFade.Enabled = true;
        ps.SizeFade.EndScale = 2f;
    });

    /// <summary>Muddy water thrown up around a tyre as it drops into standing water; the wheel emits it in one go.</summary>
    public static Template PuddleSplash() => Template.Build("PuddleSplash", root =>
    {
        var ps = root.Add<ParticleSystem>();
        ps.Base.Color = new Color(0.56f, 0.52f, 0.45f, 0.9f);
        ps.Base.Lifetime = 0.55f;
        ps.Base.Speed = 3f;
        ps.Base.Size = 0.2f;
        ps.Base.Variation = 0.5f;
        ps.Base.GravityScale = 1f;
        ps.Base.MaxParticles = 48;
        ps.Base.Space = ParticleSpace.World;
        ps.Base.PlayOnEnable = true;
        ps.Emission.PerSecond = 0f;
        ps.Shape.Angle = 55f;
        ps.Shape.Radius = 0.3f;
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        ps.ColorFade.Enabled = true;
        ps.ColorFade.End = Color.White.WithAlpha(0f);
        ps.SizeFade.Enabled = true;
        ps.SizeFade.EndScale = 1.4f;
    });
}
