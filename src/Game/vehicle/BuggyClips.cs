using Mudlark.Engine.Audio;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The buggy's sounds, made from code the first time each one is asked for. Every clip comes out the same on
/// every run. Loops use only partials that fit a whole number of times into the clip, filters that run round
/// the buffer, and events that wrap, so the last sample leads into the first without a click.
/// </summary>
public static class BuggyClips
{
    private const int Rate = AudioClip.SampleRate;
    private const float Tau = MathF.PI * 2f;

    private static readonly Lazy<AudioClip> Idle = new(() => EngineLoop("EngineIdle", 32, 0.9f, 0.35f, 0.25f, 11));
    private static readonly Lazy<AudioClip> Low = new(() => EngineLoop("EngineLow", 56, 1.05f, 0.2f, 0.2f, 12));
    private static readonly Lazy<AudioClip> High = new(() => EngineLoop("EngineHigh", 110, 0.8f, 0.12f, 0.3f, 13));
    private static readonly Lazy<AudioClip> CrashClip = new(MakeCrash);
    private static readonly Lazy<AudioClip> NitroClip = new(MakeNitro);
    private static readonly Lazy<AudioClip> GearClip = new(MakeGearClick);
    private static readonly Lazy<AudioClip> StreetRoll = new(MakeStreetRoll);
    private static readonly Lazy<AudioClip> StreetBrake = new(MakeStreetBrake);
    private static readonly Lazy<AudioClip> GrassRoll = new(MakeGrassRoll);
    private static readonly Lazy<AudioClip> GrassBrake = new(MakeGrassBrake);
    private static readonly Lazy<AudioClip> MudRoll = new(() => MakeMud("MudRoll", 7, 0.5f, 240f, 21));
    private static readonly Lazy<AudioClip> MudBrake = new(() => MakeMud("MudBrake", 16, 0.8f, 340f, 22));

    /// <summary>Makes every clip now (they are made once per process); the Game scene's load does it off the main thread.</summary>
    public static void MakeAll()
    {
        Lazy<AudioClip>[] all = [Idle, Low, High, CrashClip, NitroClip, GearClip, StreetRoll, StreetBrake, GrassRoll, GrassBrake, MudRoll, MudBrake];
        Parallel.ForEach(all, clip => _ = clip.Value);
    }

    /// <summary>GameEngine at rest (loop).</summary>
    public static AudioClip EngineIdle => Idle.Value;

    /// <summary>GameEngine off the throttle, low and round (loop; the vehicle raises its pitch with the revs).</summary>
    public static AudioClip EngineLow => Low.Value;

    /// <summary>GameEngine under load, buzzy (loop).</summary>
    public static AudioClip EngineHigh => High.Value;

    /// <summary>Impact: a noise burst with a thump and a metallic rattle, decaying to silence.</summary>
    public static AudioClip Crash => CrashClip.Value;

    /// <summary>Boost hiss with a slow whoosh (loop).</summary>
    public static AudioClip Nitro => NitroClip.Value;

    /// <summary>Gear lever click.</summary>
    public static AudioClip GearClick => GearClip.Value;

    /// <summary>Tyres rolling on a ground (loop).</summary>
    public static AudioClip Rolling(GroundSound ground) => ground switch
    {
        GroundSound.Street => StreetRoll.Value,
        GroundSound.Grass => GrassRoll.Value,
        _ => MudRoll.Value,
    };

    /// <summary>Tyres braking or sliding on a ground (loop).</summary>
    public static AudioClip Braking(GroundSound ground) => ground switch
    {
        GroundSound.Street => StreetBrake.Value,
        GroundSound.Grass => GrassBrake.Value,
        _ => MudBrake.Value,
    };

    // ---- the clips ----

    private static AudioClip EngineLoop(string name, int fundamental, float rolloff, float roughness, float grit, uint seed)
    {
        var rng = new Rng(seed);
        var d = new float[Rate];
        // Half the firing rate carries the cylinder-to-cylinder unevenness that makes an engine sound lumpy.
        AddPartial(d, fundamental / 2, 0.35f, rng.NextUnit());
        for (int k = 1; k <= 24; k++)
        {
            float formant = 1f + 0.8f * MathF.Exp(-MathF.Pow((k - 4.5f) / 2f, 2f));
            AddPartial(d, fundamental * k, formant / MathF.Pow(k, rolloff), rng.NextUnit());
        }
        // Combustion noise, pulsing with the firing.
        var noise = Noise(d.Length, ref rng);
        LowPass(noise, fundamental * 4f, circular: true);
        LowPass(noise, fundamental * 4f, circular: true);
        Normalize(noise, 1f);
        var rough = SmoothNoise(d.Length, 20, ref rng);
        for (int i = 0; i < d.Length; i++)
        {
            float firing = 0.5f + 0.5f * MathF.Sin(Tau * Phase(fundamental, i));
            d[i] = (d[i] + grit * noise[i] * firing * firing * 4f) * (1f + roughness * rough[i]);
        }
        Normalize(d, 0.7f);
        return new AudioClip(name, d);
    }

    private static AudioClip MakeCrash()
    {
        var rng = new Rng(31);
        var d = new float[(int)(1.2f * Rate)];
        var burst = Noise(d.Length, ref rng);
        LowPass(burst, 3000f, circular: false);
        var rumble = Noise(d.Length, ref rng);
        LowPass(rumble, 500f, circular: false);
        LowPass(rumble, 500f, circular: false);
        Normalize(burst, 1f);
        Normalize(rumble, 1f);
        ReadOnlySpan<float> ring = [523f, 887f, 1319f, 2011f, 2789f];
        double thumpPhase = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            float thumpHz = 40f + 55f * MathF.Exp(-t / 0.08f);
            thumpPhase += thumpHz / Rate;
            float v = burst[i] * MathF.Exp(-t / 0.1f)
                      + 0.8f * rumble[i] * MathF.Exp(-t / 0.35f)
                      + 0.9f * MathF.Sin(Tau * (float)(thumpPhase - Math.Floor(thumpPhase))) * MathF.Exp(-t / 0.15f);
            for (int k = 0; k < ring.Length; k++)
                v += 0.18f / (k + 1) * MathF.Sin(Tau * ring[k] * t) * MathF.Exp(-t / (0.05f + 0.04f * k));
            d[i] = v;
        }
        FadeEnds(d, 0.003f, 0.05f);
        Normalize(d, 0.9f);
        return new AudioClip("Crash", d);
    }

    private static AudioClip MakeNitro()
    {
        var rng = new Rng(41);
        var hiss = Noise(2 * Rate, ref rng);
        var low = (float[])hiss.Clone();
        LowPass(low, 2500f, circular: true);
        for (int i = 0; i < hiss.Length; i++) hiss[i] -= low[i]; // high-pass: what the low-pass took away
        var whoosh = Noise(hiss.Length, ref rng);
        BandPass(whoosh, 500f, 1800f);
        Normalize(hiss, 1f);
        Normalize(whoosh, 1f);
        var swell = SmoothNoise(hiss.Length, 3, ref rng);
        var d = new float[hiss.Length];
        for (int i = 0; i < d.Length; i++) d[i] = (0.55f * hiss[i] + 0.6f * whoosh[i]) * (1f + 0.35f * swell[i]);
        Normalize(d, 0.6f);
        return new AudioClip("Nitro", d);
    }

    private static AudioClip MakeGearClick()
    {
        var rng = new Rng(51);
        var d = new float[(int)(0.12f * Rate)];
        var noise = Noise(d.Length, ref rng);
        int second = (int)(0.035f * Rate);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            float v = (0.6f * noise[i] + MathF.Sin(Tau * 2400f * t)) * MathF.Exp(-t / 0.004f);
            if (i >= second)
            {
                float u = (i - second) / (float)Rate;
                v += (0.8f * MathF.Sin(Tau * 850f * u) + 0.3f * noise[i]) * MathF.Exp(-u / 0.012f);
            }
            d[i] = v;
        }
        FadeEnds(d, 0.001f, 0.01f);
        Normalize(d, 0.7f);
        return new AudioClip("GearClick", d);
    }

    private static AudioClip MakeStreetRoll()
    {
        var rng = new Rng(61);
        var hum = Noise(2 * Rate, ref rng);
        LowPass(hum, 120f, circular: true);
        LowPass(hum, 120f, circular: true);
        var road = Noise(hum.Length, ref rng);
        BandPass(road, 300f, 900f);
        Normalize(hum, 1f);
        Normalize(road, 1f);
        var d = new float[hum.Length];
        for (int i = 0; i < d.Length; i++) d[i] = hum[i] + 0.25f * road[i];
        AddPartial(d, 80, 0.12f, 0.3f);
        Normalize(d, 0.5f);
        return new AudioClip("StreetRoll", d);
    }

    private static AudioClip MakeStreetBrake()
    {
        var rng = new Rng(62);
        const int length = 2 * Rate;
        var d = new float[length];
        var wobble = SmoothNoise(length, 8, ref rng);
        var hiss = Noise(length, ref rng);
        BandPass(hiss, 2000f, 6000f);
        Normalize(hiss, 1f);
        // Squeal: a tone with vibrato; carrier and vibrato rates fit the 2-second loop exactly.
        const int carrier = 1150, vibratoHz = 5;
        const float deviation = 40f;
        for (int i = 0; i < length; i++)
        {
            float phase = Tau * Phase(carrier, i) + deviation / vibratoHz * MathF.Sin(Tau * Phase(vibratoHz, i));
            float tone = MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) + 0.15f * MathF.Sin(3f * phase);
            d[i] = tone * (1f + 0.3f * wobble[i]) + 0.3f * hiss[i];
        }
        Normalize(d, 0.6f);
        return new AudioClip("StreetBrake", d);
    }

    private static AudioClip MakeGrassRoll()
    {
        var rng = new Rng(71);
        var rustle = Noise(2 * Rate, ref rng);
        BandPass(rustle, 1500f, 5000f);
        Normalize(rustle, 1f);
        var crackle = SmoothNoise(rustle.Length, 30, ref rng);
        var rumble = Noise(rustle.Length, ref rng);
        LowPass(rumble, 150f, circular: true);
        Normalize(rumble, 1f);
        var d = new float[rustle.Length];
        for (int i = 0; i < d.Length; i++)
        {
            float c = MathF.Max(0f, crackle[i]);
            d[i] = rustle[i] * (0.25f + c * c * 1.5f) + 0.35f * rumble[i];
        }
        Normalize(d, 0.4f);
        return new AudioClip("GrassRoll", d);
    }

    private static AudioClip MakeGrassBrake()
    {
        var rng = new Rng(72);
        var skid = Noise(2 * Rate, ref rng);
        LowPass(skid, 500f, circular: true);
        LowPass(skid, 500f, circular: true);
        var tear = Noise(skid.Length, ref rng);
        BandPass(tear, 800f, 2000f);
        Normalize(skid, 1f);
        Normalize(tear, 1f);
        var rough = SmoothNoise(skid.Length, 12, ref rng);
        var d = new float[skid.Length];
        for (int i = 0; i < d.Length; i++) d[i] = (skid[i] + 0.3f * tear[i]) * (1f + 0.4f * rough[i]);
        Normalize(d, 0.55f);
        return new AudioClip("GrassBrake", d);
    }

    /// <summary>Low noise with squelches: short falling tones placed at random, wrapping round the loop.</summary>
    private static AudioClip MakeMud(string name, int squelches, float squelchLevel, float cutoff, uint seed)
    {
        var rng = new Rng(seed);
        const int length = 2 * Rate;
        var d = Noise(length, ref rng);
        LowPass(d, cutoff, circular: true);
        LowPass(d, cutoff, circular: true);
        Normalize(d, 0.5f);
        for (int s = 0; s < squelches; s++)
        {
            int start = (int)((rng.NextUnit() * 0.5f + 0.5f) * length);
            int span = (int)((0.08f + 0.07f * (rng.NextUnit() * 0.5f + 0.5f)) * Rate);
            float from = 230f + 60f * rng.NextUnit(), to = 110f + 20f * rng.NextUnit();
            float level = squelchLevel * (0.7f + 0.3f * rng.NextUnit());
            double phase = 0;
            for (int i = 0; i < span; i++)
            {
                float u = i / (float)span;
                phase += (from + (to - from) * u) / Rate;
                float env = MathF.Sin(MathF.PI * u);
                d[(start + i) % length] += level * env * env * MathF.Sin(Tau * (float)(phase - Math.Floor(phase)));
            }
        }
        Normalize(d, 0.6f);
        return new AudioClip(name, d);
    }

    // ---- building blocks ----

    /// <summary>Adds a sine of a whole number of hertz, so it fits any whole-second loop.</summary>
    private static void AddPartial(float[] d, int hz, float amplitude, float phase01)
    {
        for (int i = 0; i < d.Length; i++) d[i] += amplitude * MathF.Sin(Tau * (Phase(hz, i) + phase01));
    }

    /// <summary>Fractional cycles of a whole-hertz tone at sample i, exact at any length.</summary>
    private static float Phase(int hz, int i) => (int)((long)hz * i % Rate) / (float)Rate;

    private static float[] Noise(int length, ref Rng rng)
    {
        var d = new float[length];
        for (int i = 0; i < d.Length; i++) d[i] = rng.NextUnit();
        return d;
    }

    /// <summary>
    /// One-pole low-pass in place. Circular: a first lap only warms the filter up, so the output's start
    /// continues from its end and the buffer loops cleanly.
    /// </summary>
    private static void LowPass(float[] x, float cutoffHz, bool circular)
    {
        float a = 1f - MathF.Exp(-Tau * cutoffHz / Rate);
        float y = 0f;
        if (circular)
            for (int i = 0; i < x.Length; i++) y += a * (x[i] - y);
        for (int i = 0; i < x.Length; i++)
        {
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    private static void BandPass(float[] x, float lowHz, float highHz)
    {
        var below = (float[])x.Clone();
        LowPass(x, highHz, circular: true);
        LowPass(x, highHz, circular: true);
        LowPass(below, lowHz, circular: true);
        LowPass(below, lowHz, circular: true);
        for (int i = 0; i < x.Length; i++) x[i] -= below[i];
    }

    /// <summary>Smooth random wobble in [-1, 1] through a number of points per second, wrapping at the end.</summary>
    private static float[] SmoothNoise(int length, int pointsPerSecond, ref Rng rng)
    {
        int points = Math.Max(2, (int)((long)length * pointsPerSecond / Rate));
        var p = new float[points];
        for (int i = 0; i < points; i++) p[i] = rng.NextUnit();
        var d = new float[length];
        for (int i = 0; i < length; i++)
        {
            float x = (float)((double)i * points / length);
            int k = (int)x;
            float f = x - k;
            float w = 0.5f - 0.5f * MathF.Cos(MathF.PI * f);
            d[i] = p[k] + (p[(k + 1) % points] - p[k]) * w;
        }
        return d;
    }

    private static void FadeEnds(float[] d, float inSeconds, float outSeconds)
    {
        int fadeIn = Math.Max(1, (int)(inSeconds * Rate));
        int fadeOut = Math.Max(1, (int)(outSeconds * Rate));
        for (int i = 0; i < fadeIn && i < d.Length; i++) d[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut && i < d.Length; i++) d[d.Length - 1 - i] *= i / (float)fadeOut;
    }

    private static void Normalize(float[] d, float peak)
    {
        float max = 0f;
        foreach (float v in d) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < d.Length; i++) d[i] *= k;
    }

    /// <summary>xorshift32: the synthesis has its own generator so clips never depend on the game's seed.</summary>
    private struct Rng(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed * 0x9E3779B9u;

        /// <summary>Uniform in [-1, 1].</summary>
        public float NextUnit()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) / 8388607.5f - 1f;
        }
    }
}
