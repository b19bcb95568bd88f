using System.Numerics;

namespace Mudlark.Engine;

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the node.</summary>
    Local,
    /// <summary>Particles stay where they were emitted: trails behind a moving node.</summary>
    World,
}

public enum ParticleShapeType
{
    /// <summary>From a disc of the shape's radius, within the cone's angle around the shape's +z.</summary>
    Cone,
    /// <summary>From inside a ball of the shape's radius, outward in every direction.</summary>
    Sphere,
}

/// <summary>A number of particles emitted at once, at a time into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

/// <summary>
/// Particles simulated on the CPU and drawn as soft camera-facing billboards. Storage is allocated once,
/// for <see cref="MainModule.maxParticles"/>; steady frames allocate nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [SettingsRecord]
    public sealed class MainModule
    {
        public Color startColor = Color.white;
        public float startLifetime = 1f;
        public float startSpeed = 5f;
        public float startSize = 0.5f;
        /// <summary>Share of each start value that is random: 0.3 draws lifetime, speed and size from 70–100 %.</summary>
        public float variation;
        /// <summary>Multiplies world gravity (9.81 m/s² down).</summary>
        public float gravityModifier;
        public int maxParticles = 200;
        public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
        public bool loop = true;
        /// <summary>Length of one emission cycle in seconds; bursts are timed within it.</summary>
        public float duration = 5f;
        public bool playOnAwake = true;
    }

    [SettingsRecord]
    public sealed class EmissionModule
    {
        /// <summary>Emission on or off while playing; particles already out live on.</summary>
        public bool enabled = true;
        public float rateOverTime = 10f;
        public ParticleBurst[] bursts = [];
    }

    [SettingsRecord]
    public sealed class ShapeModule
    {
        public ParticleShapeType shapeType = ParticleShapeType.Cone;
        /// <summary>Cone half-angle in degrees.</summary>
        public float angle = 25f;
        public float radius = 0.1f;
        /// <summary>Turns the shape on the node (Euler degrees), e.g. (-90, 0, 0) points a cone up.</summary>
        public Vector3 rotation;
    }

    /// <summary>Multiplies the start colour, blending from start to end over each particle's life.</summary>
    [SettingsRecord]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public Color start = Color.white;
        public Color end = Color.white.WithAlpha(0f);
    }

    /// <summary>Scales the start size, blending from 1 to <see cref="endScale"/> over each particle's life.</summary>
    [SettingsRecord]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public float endScale = 1f;
    }

    private struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
        public Color color;
    }

    private const float Gravity = 9.81f;

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private float _time;
    private float _emitDebt;
    /// <summary>Set until the first step of a cycle, which fires the bursts timed at its very start.</summary>
    private bool _firstStep;

    public bool isPlaying => _playing;

    /// <summary>Playing with emission on.</summary>
    public bool isEmitting => _playing && emission.enabled;

    /// <summary>Playing, or particles still out.</summary>
    public bool isAlive => _playing || _count > 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => _time;

    /// <summary>Starts a new emission cycle (bursts fire again). A looping system that is already playing goes on as it is.</summary>
    public void Play()
    {
        if (_playing && main.loop) return;
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        _firstStep = true;
    }

    /// <summary>Stops emitting; particles already out finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not, up to <see cref="MainModule.maxParticles"/>.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        var toWorld = node.localToWorldMatrix;
        var rotation = node.rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(toWorld, rotation);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (main.playOnAwake && !_playing) Play();
    }

    protected internal override void OnFrame() => Step(Engine.Current.Time.deltaTime);

    private void Step(float dt)
    {
        if (dt <= 0f) return;
        EnsureStorage();
        Age(dt);
        if (!_playing) return;

        var toWorld = node.localToWorldMatrix;
        var rotation = node.rotation;
        float start = _time, end = _time + dt;
        if (emission.enabled)
        {
            _emitDebt += MathF.Max(0f, emission.rateOverTime) * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n && _count < _particles.Length; i++) Spawn(toWorld, rotation);
            FireBursts(start, end, toWorld, rotation);
        }
        _firstStep = false;
        float duration = MathF.Max(main.duration, 1e-3f);
        if (end < duration)
        {
            _time = end;
            return;
        }
        if (!main.loop)
        {
            _playing = false;
            _time = duration;
            return;
        }
        // Wrap into the next cycle; bursts early in it fire now.
        _time = end % duration;
        if (emission.enabled) FireBursts(-1f, _time, toWorld, rotation);
    }

    /// <summary>Fires the bursts timed in (from, to], or [0, to] on the first step of a cycle.</summary>
    private void FireBursts(float from, float to, in Matrix4x4 toWorld, Quaternion rotation)
    {
        foreach (var b in emission.bursts)
        {
            bool due = b.time > from && b.time <= to || _firstStep && b.time <= 0f;
            if (!due) continue;
            for (int i = 0; i < b.count && _count < _particles.Length; i++) Spawn(toWorld, rotation);
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * main.gravityModifier, 0f);
        if (main.simulationSpace == ParticleSimulationSpace.Local) gravity = node.InverseTransformDirection(gravity);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.velocity += gravity * dt;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void Spawn(in Matrix4x4 toWorld, Quaternion nodeRotation)
    {
        var random = Engine.Current.Random;
        Vector3 direction, offset;
        if (shape.shapeType == ParticleShapeType.Sphere)
        {
            direction = random.onUnitSphere;
            offset = direction * (shape.radius * random.value);
        }
        else
        {
            // Uniform over the cone's cap: cos of the angle from the axis drawn between cos(angle) and 1.
            float cosMax = MathF.Cos(MathExtF.Clamp(shape.angle, 0f, 180f) * MathExtF.Deg2Rad);
            float cos = cosMax + (1f - cosMax) * random.value;
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float around = random.Range(0f, MathF.PI * 2f);
            direction = new Vector3(sin * MathF.Cos(around), sin * MathF.Sin(around), cos);
            var disc = random.insideUnitCircle * shape.radius;
            offset = new Vector3(disc.X, disc.Y, 0f);
        }
        if (shape.rotation != Vector3.Zero)
        {
            var turn = MathExtF.FromEuler(shape.rotation);
            direction = Vector3.Transform(direction, turn);
            offset = Vector3.Transform(offset, turn);
        }

        float v = MathExtF.Clamp01(main.variation);
        ref var p = ref _particles[_count++];
        p.age = 0f;
        p.lifetime = MathF.Max(1e-3f, main.startLifetime * (1f - v * random.value));
        p.size = main.startSize * (1f - v * random.value);
        p.color = main.startColor;
        float speed = main.startSpeed * (1f - v * random.value);
        if (main.simulationSpace == ParticleSimulationSpace.World)
        {
            p.position = Vector3.Transform(offset, toWorld);
            p.velocity = Vector3.Transform(direction, nodeRotation) * speed;
        }
        else
        {
            p.position = offset;
            p.velocity = direction * speed;
        }
    }

    private void EnsureStorage()
    {
        int max = engine.Quality.ParticleLimit(main.maxParticles);
        if (_particles.Length == max) return;
        var grown = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    public override void Collect(in Frustum frustum, Camera camera, DrawList3D list)
    {
        if (_count == 0) return;
        bool local = main.simulationSpace == ParticleSimulationSpace.Local;
        var toWorld = node.localToWorldMatrix;
        float scale = local ? node.lossyScale.X : 1f;

        // Cull the whole system by the box around its particles.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float largest = 0f;
        for (int i = 0; i < _count; i++)
        {
            var at = local ? Vector3.Transform(_particles[i].position, toWorld) : _particles[i].position;
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
            largest = MathF.Max(largest, _particles[i].size);
        }
        var bounds = new Bounds((min + max) * 0.5f, max - min + new Vector3(largest * scale * Math.Max(1f, sizeOverLifetime.endScale)));
        if (!frustum.Intersects(bounds)) return;

        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float t = p.age / p.lifetime;
            var color = p.color;
            if (colorOverLifetime.enabled) color *= Color.Lerp(colorOverLifetime.start, colorOverLifetime.end, t);
            float size = p.size * scale;
            if (sizeOverLifetime.enabled) size *= 1f + (sizeOverLifetime.endScale - 1f) * t;
            list.AddBillboard(local ? Vector3.Transform(p.position, toWorld) : p.position, size, color);
        }
    }
}
