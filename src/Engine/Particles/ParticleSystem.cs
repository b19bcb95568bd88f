using System.Numerics;
using Mudlark.Engine.Mathematics;
using Mudlark.Engine.Rendering;
using Mudlark.Engine.Runtime;
using Mudlark.Engine.Scenes;

namespace Mudlark.Engine.Particles;

/// <summary>
/// Particles simulated on the CPU and drawn as soft camera-facing billboards. Storage is allocated once,
/// for <see cref="BaseSettings.MaxParticles"/>; steady frames allocate nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [SettingsRecord]
    public sealed class BaseSettings
    {
        public Color Color = Color.White;
        public float Lifetime = 1f;
        public float Speed = 5f;
        public float Size = 0.5f;
        /// <summary>Share of each start value that is random: 0.3 draws lifetime, speed and size from 70–100 %.</summary>
        public float Variation;
        /// <summary>Multiplies world gravity (9.81 m/s² down).</summary>
        public float GravityScale;
        public int MaxParticles = 200;
        public ParticleSpace Space = ParticleSpace.Local;
        public bool Loops = true;
        /// <summary>Length of one emission cycle in seconds; bursts are timed within it.</summary>
        public float Duration = 5f;
        public bool PlayOnEnable = true;
    }

    [SettingsRecord]
    public sealed class EmissionSettings
    {
        /// <summary>Emission on or off while playing; particles already out live on.</summary>
        public bool Enabled = true;
        public float PerSecond = 10f;
        public ParticleBurst[] Bursts = [];
    }

    [SettingsRecord]
    public sealed class ShapeSettings
    {
        public EmitterShape Kind = EmitterShape.Cone;
        /// <summary>Cone half-angle in degrees.</summary>
        public float Angle = 25f;
        public float Radius = 0.1f;
        /// <summary>Turns the shape on the node (Euler degrees), e.g. (-90, 0, 0) points a cone up.</summary>
        public Vector3 Rotation;
    }

    /// <summary>Multiplies the start colour, blending from start to end over each particle's life.</summary>
    [SettingsRecord]
    public sealed class ColorFadeSettings
    {
        public bool Enabled;
        public Color Start = Color.White;
        public Color End = Color.White.WithAlpha(0f);
    }

    /// <summary>Scales the start size, blending from 1 to <see cref="EndScale"/> over each particle's life.</summary>
    [SettingsRecord]
    public sealed class SizeFadeSettings
    {
        public bool Enabled;
        public float EndScale = 1f;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    private const float Gravity = 9.81f;

    public BaseSettings Base = new();
    public EmissionSettings Emission = new();
    public ShapeSettings Shape = new();
    public ColorFadeSettings ColorFade = new();
    public SizeFadeSettings SizeFade = new();

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private float _time;
    private float _emitDebt;
    /// <summary>Set until the first step of a cycle, which fires the bursts timed at its very start.</summary>
    private bool _firstStep;

    public bool IsPlaying => _playing;

    /// <summary>Playing with emission on.</summary>
    public bool IsEmitting => _playing && Emission.Enabled;

    /// <summary>Playing, or particles still out.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    /// <summary>Starts a new emission cycle (bursts fire again). A looping system that is already playing goes on as it is.</summary>
    public void Play()
    {
        if (_playing && Base.Loops) return;
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        _firstStep = true;
    }

    /// <summary>Stops emitting; particles already out finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not, up to <see cref="BaseSettings.MaxParticles"/>.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        var toWorld = Node.WorldMatrix;
        var rotation = Node.Rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(toWorld, rotation);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (Base.PlayOnEnable && !_playing) Play();
    }

    protected internal override void OnFrame() => Step(GameEngine.Current.Time.Delta);

    private void Step(float dt)
    {
        if (dt <= 0f) return;
        EnsureStorage();
        Age(dt);
        if (!_playing) return;

        var toWorld = Node.WorldMatrix;
        var rotation = Node.Rotation;
        float start = _time, end = _time + dt;
        if (Emission.Enabled)
        {
            _emitDebt += MathF.Max(0f, Emission.PerSecond) * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n && _count < _particles.Length; i++) Spawn(toWorld, rotation);
            FireBursts(start, end, toWorld, rotation);
        }
        _firstStep = false;
        float duration = MathF.Max(Base.Duration, 1e-3f);
        if (end < duration)
        {
            _time = end;
            return;
        }
        if (!Base.Loops)
        {
            _playing = false;
            _time = duration;
            return;
        }
        // Wrap into the next cycle; bursts early in it fire now.
        _time = end % duration;
        if (Emission.Enabled) FireBursts(-1f, _time, toWorld, rotation);
    }

    /// <summary>Fires the bursts timed in (from, to], or [0, to] on the first step of a cycle.</summary>
    private void FireBursts(float from, float to, in Matrix4x4 toWorld, Quaternion rotation)
    {
        foreach (var b in Emission.Bursts)
        {
            bool due = b.Time > from && b.Time <= to || _firstStep && b.Time <= 0f;
            if (!due) continue;
            for (int i = 0; i < b.Count && _count < _particles.Length; i++) Spawn(toWorld, rotation);
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * Base.GravityScale, 0f);
        if (Base.Space == ParticleSpace.Local) gravity = Node.DirectionToLocal(gravity);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Spawn(in Matrix4x4 toWorld, Quaternion nodeRotation)
    {
        var random = GameEngine.Current.Random;
        Vector3 direction, offset;
        if (Shape.Kind == EmitterShape.Sphere)
        {
            direction = random.OnUnitSphereSurface;
            offset = direction * (Shape.Radius * random.Fraction);
        }
        else
        {
            // Uniform over the cone's cap: cos of the angle from the axis drawn between cos(angle) and 1.
            float cosMax = MathF.Cos(MathExtF.Clamp(Shape.Angle, 0f, 180f) * MathExtF.RadiansPerDegree);
            float cos = cosMax + (1f - cosMax) * random.Fraction;
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
            float around = random.Range(0f, MathF.PI * 2f);
            direction = new Vector3(sin * MathF.Cos(around), sin * MathF.Sin(around), cos);
            var disc = random.InUnitDisc * Shape.Radius;
            offset = new Vector3(disc.X, disc.Y, 0f);
        }
        if (Shape.Rotation != Vector3.Zero)
        {
            var turn = MathExtF.FromEuler(Shape.Rotation);
            direction = Vector3.Transform(direction, turn);
            offset = Vector3.Transform(offset, turn);
        }

        float v = MathExtF.Clamp01(Base.Variation);
        ref var p = ref _particles[_count++];
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, Base.Lifetime * (1f - v * random.Fraction));
        p.Size = Base.Size * (1f - v * random.Fraction);
        p.Color = Base.Color;
        float speed = Base.Speed * (1f - v * random.Fraction);
        if (Base.Space == ParticleSpace.World)
        {
            p.Position = Vector3.Transform(offset, toWorld);
            p.Velocity = Vector3.Transform(direction, nodeRotation) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = direction * speed;
        }
    }

    private void EnsureStorage()
    {
        int max = Engine.Quality.ParticleLimit(Base.MaxParticles);
        if (_particles.Length == max) return;
        var grown = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, grown, _count);
        _particles = grown;
    }

    public override void Collect(in Frustum frustum, SceneCamera camera, DrawList3D list)
    {
        if (_count == 0) return;
        bool local = Base.Space == ParticleSpace.Local;
        var toWorld = Node.WorldMatrix;
        float scale = local ? Node.WorldScale.X : 1f;

        // Cull the whole system by the box around its particles.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float largest = 0f;
        for (int i = 0; i < _count; i++)
        {
            var at = local ? Vector3.Transform(_particles[i].Position, toWorld) : _particles[i].Position;
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
            largest = MathF.Max(largest, _particles[i].Size);
        }
        var bounds = new Bounds((min + max) * 0.5f, max - min + new Vector3(largest * scale * Math.Max(1f, SizeFade.EndScale)));
        if (!frustum.Intersects(bounds)) return;

        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            var color = p.Color;
            if (ColorFade.Enabled) color *= Color.Lerp(ColorFade.Start, ColorFade.End, t);
            float size = p.Size * scale;
            if (SizeFade.Enabled) size *= 1f + (SizeFade.EndScale - 1f) * t;
            list.AddBillboard(local ? Vector3.Transform(p.Position, toWorld) : p.Position, size, color);
        }
    }
}
