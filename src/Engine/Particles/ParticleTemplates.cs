using System.Numerics;

namespace Mudlark.Engine;

/// <summary>The vehicle's particle effects, each a template with one particle system on its root.</summary>
public static class ParticleTemplates
{
    /// <summary>
    /// Dust or spray thrown up from a wheel. Plays from creation with emission on; the vehicle switches
    /// emission and sets the start colour to the ground's colour. Particles stay behind in the world.
    /// </summary>
    public static Template WheelGroundEffect() => Template.Build("WheelGroundEffect", root =>
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.main.startColor = new Color(0.55f, 0.46f, 0.34f, 0.75f);
        ps.main.startLifetime = 0.9f;
        ps.main.startSpeed = 2.5f;
        ps.main.startSize = 0.35f;
        ps.main.variation = 0.4f;
        ps.main.gravityModifier = 0.25f;
        ps.main.maxParticles = 120;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.rateOverTime = 40f;
        ps.shape.angle = 35f;
        ps.shape.radius = 0.25f;
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.colorOverLifetime.enabled = true;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.endScale = 2.5f;
    });

    /// <summary>
    /// Boost flame along the node's +z, blue at the nozzle turning orange as it fades. Plays from creation at
    /// rate 0; the vehicle raises <c>emission.rateOverTime</c> while boosting.
    /// </summary>
    public static Template BoostExhaust() => Template.Build("BoostExhaust", root =>
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.main.startColor = Color.white;
        ps.main.startLifetime = 0.25f;
        ps.main.startSpeed = 6f;
        ps.main.startSize = 0.25f;
        ps.main.variation = 0.3f;
        ps.main.maxParticles = 60;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.shape.angle = 8f;
        ps.shape.radius = 0.04f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.start = new Color(0.45f, 0.65f, 1f, 1f);
        ps.colorOverLifetime.end = new Color(1f, 0.5f, 0.1f, 0f);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.endScale = 0.4f;
    });

    /// <summary>A brown burst of mud thrown up and falling back; one burst each time it is played.</summary>
    public static Template MudSplash() => Template.Build("MudSplash", root =>
    {
        var ps = root.AddComponent<ParticleSystem>();
        ps.main.startColor = new Color(0.36f, 0.24f, 0.12f, 1f);
        ps.main.startLifetime = 1.1f;
        ps.main.startSpeed = 5f;
        ps.main.startSize = 0.3f;
        ps.main.variation = 0.5f;
        ps.main.gravityModifier = 1f;
        ps.main.maxParticles = 80;
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.playOnAwake = false;
        ps.emission.rateOverTime = 0f;
        ps.emission.bursts = [new ParticleBurst(0f, 40)];
        ps.shape.angle = 50f;
        ps.shape.radius = 0.4f;
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.end = Color.white.WithAlpha(0f);
    });
}
