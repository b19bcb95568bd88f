using System.Numerics;
using Mudlark.Engine.Audio;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The buggy's sounds, made from code the first time each one is asked for; every clip comes out the same on every
/// run. Loops are 2^16 samples long and filtered whole through <see cref="Fourier"/>, which treats them as circles,
/// and every tone in them fits a whole number of times into the loop, so the last sample leads into the first
/// without a seam. Each clip is made at the level it plays at: the engine at full throttle is the loudest loop,
/// idling and rolling well under it, a skid within a few decibels of the engine off the throttle, and a crash at
/// 10 m/s clearly over all of them; the mix leaves the limiter little to do.
/// </summary>
public static class BuggyClips
{
    private const int Rate = AudioClip.SampleRate;
    private const int LoopLength = 1 << 16;
    private const float Tau = MathF.PI * 2f;
    /// <summary>Nothing in an engine loop reaches this: up to 3.3 times its pitch it stays under the 22 kHz the mix can carry.</summary>
    private const double EngineTopHz = 6600;
    /// <summary>Firings in one engine loop: 39.7 a second, the note of a four-cylinder engine near 1200 rpm, raised by the pitch with the revs.</summary>
    private const int Firings = 59;

    // On the throttle: short, hard pulses through an open exhaust, with intake roar. Off it: soft pulses, the high
    // resonances damped, now and then a pop on the overrun. Idling: the same soft note, lumpier, with a valve tick.
    private static readonly Lazy<AudioClip> Idle = new(() => EngineLoop("EngineIdle", new EngineVoice(
        Pulse: 0.0011, Uneven: 0.3f, Jitter: 0.035f, Roar: 0.04f, RoarHz: 900, Pops: 0.05f, Tick: 0.05f, LowPassHz: 2400,
        Resonances: [(110, 2.0, 1.0), (300, 2.5, 0.35), (700, 2.0, 0.08)], LevelDb: -29.5f, Seed: 11)));
    private static readonly Lazy<AudioClip> Low = new(() => EngineLoop("EngineLow", new EngineVoice(
        Pulse: 0.0009, Uneven: 0.15f, Jitter: 0.02f, Roar: 0.05f, RoarHz: 1000, Pops: 0.06f, Tick: 0.02f, LowPassHz: 2800,
        Resonances: [(140, 2.5, 1.0), (380, 3.0, 0.45), (850, 2.0, 0.1)], LevelDb: -22.5f, Seed: 12)));
    private static readonly Lazy<AudioClip> High = new(() => EngineLoop("EngineHigh", new EngineVoice(
        Pulse: 0.00025, Uneven: 0.1f, Jitter: 0.012f, Roar: 0.35f, RoarHz: 2200, Pops: 0f, Tick: 0f, LowPassHz: 5500,
        Resonances: [(150, 2.5, 1.0), (420, 3.0, 0.9), (950, 2.0, 0.55), (2100, 1.5, 0.3)], LevelDb: -14f, Seed: 13)));
    private static readonly Lazy<AudioClip> CrashClip = new(MakeCrash);
    private static readonly Lazy<AudioClip> LandingClip = new(MakeLanding);
    private static readonly Lazy<AudioClip> NitroClip = new(MakeNitro);
    private static readonly Lazy<AudioClip> GearClip = new(MakeGearClick);
    private static readonly Lazy<AudioClip> DirtRoll = new(MakeDirtRoll);
    private static readonly Lazy<AudioClip> DirtBrake = new(MakeDirtBrake);
    private static readonly Lazy<AudioClip> StreetRoll = new(MakeStreetRoll);
    private static readonly Lazy<AudioClip> StreetBrake = new(MakeStreetBrake);
    private static readonly Lazy<AudioClip> GrassRoll = new(MakeGrassRoll);
    private static readonly Lazy<AudioClip> GrassBrake = new(MakeGrassBrake);
    private static readonly Lazy<AudioClip> MudRoll = new(() => MakeMud("MudRoll", squelches: 6, 0.5f, 260.0, RollDb, 21));
    private static readonly Lazy<AudioClip> MudBrake = new(() => MakeMud("MudBrake", squelches: 14, 0.8f, 420.0, BrakeDb, 22));

    /// <summary>
    /// Nothing in a ground's loops reaches this: the wheels' sources shift pitch with their motion (five times the
    /// usual Doppler), and the loops stay under 12 kHz even so.
    /// </summary>
    private const double TopHz = 9000;

    /// <summary>RMS level of a rolling loop, dBFS: under the idling engine once the wheels' volume of 0.5 is applied.</summary>
    private const float RollDb = -18f;
    /// <summary>RMS level of a braking loop, dBFS: played at full volume on the back wheels, a skid stays near the engine's level.</summary>
    private const float BrakeDb = -23f;

    /// <summary>Makes every clip now (they are made once per process); the Game scene's load does it off the main thread.</summary>
    public static void MakeAll()
    {
        Lazy<AudioClip>[] all = [Idle, Low, High, CrashClip, LandingClip, NitroClip, GearClip, DirtRoll, DirtBrake, StreetRoll, StreetBrake, GrassRoll, GrassBrake, MudRoll, MudBrake];
        Parallel.ForEach(all, clip => _ = clip.Value);
    }

    /// <summary>Engine idling, or coasting with the clutch in: an uneven, soft note with a pop now and then (loop).</summary>
    public static AudioClip EngineIdle => Idle.Value;

    /// <summary>Engine off the throttle: soft pulses, dark, an occasional overrun pop (loop; the vehicle raises its pitch with the revs).</summary>
    public static AudioClip EngineLow => Low.Value;

    /// <summary>Engine under load: hard pulses through a ringing exhaust, with intake roar (loop).</summary>
    public static AudioClip EngineHigh => High.Value;

    /// <summary>A hit: a crunch, a body thump, a rattle of panels, and debris, decaying to silence. Played louder the harder the hit.</summary>
    public static AudioClip Crash => CrashClip.Value;

    /// <summary>A hard landing: a deep thump of the body on its bump stops and a clunk of the suspension.</summary>
    public static AudioClip Landing => LandingClip.Value;

    /// <summary>Boost hiss with a slow whoosh (loop).</summary>
    public static AudioClip Nitro => NitroClip.Value;

    /// <summary>Gear lever click.</summary>
    public static AudioClip GearClick => GearClip.Value;

    /// <summary>Tyres rolling on a ground (loop): band-limited under 9 kHz, each ground in its own register.</summary>
    public static AudioClip Rolling(GroundSound ground) => ground switch
    {
        GroundSound.Street => StreetRoll.Value,
        GroundSound.Grass => GrassRoll.Value,
        GroundSound.Dirt => DirtRoll.Value,
        _ => MudRoll.Value,
    };

    /// <summary>Tyres braking or sliding on a ground (loop).</summary>
    public static AudioClip Braking(GroundSound ground) => ground switch
    {
        GroundSound.Street => StreetBrake.Value,
        GroundSound.Grass => GrassBrake.Value,
        GroundSound.Dirt => DirtBrake.Value,
        _ => MudBrake.Value,
    };

    // ---- the engine ----

    /// <param name="Pulse">Rise time of one firing's pressure pulse, seconds: shorter is brighter.</param>
    /// <param name="Uneven">Spread of the firings' strength, from cylinder to cylinder and cycle to cycle.</param>
    /// <param name="Jitter">Spread of the firings' timing, as a share of the firing interval.</param>
    /// <param name="Roar">Level of the noise each firing carries (combustion and intake), against the pulse.</param>
    /// <param name="Pops">Share of firings followed by a sharp pop in the exhaust.</param>
    /// <param name="Tick">Level of the valve gear's tick, twice per firing.</param>
    /// <param name="Resonances">The exhaust's and body's resonances: hertz, sharpness and gain.</param>
    private sealed record EngineVoice(double Pulse, float Uneven, float Jitter, float Roar, double RoarHz, float Pops, float Tick,
        double LowPassHz, (double Hz, double Q, double Gain)[] Resonances, float LevelDb, uint Seed);

    /// <summary>
    /// A train of firing pulses (four cylinders, each a little different, every cycle a little different) with the
    /// noise each firing makes, rung through the exhaust's resonances: an engine, not a comb of harmonics.
    /// </summary>
    private static AudioClip EngineLoop(string name, EngineVoice v)
    {
        var rng = new Rng(v.Seed);
        var pulses = new float[LoopLength];
        var roar = new float[LoopLength];
        var pops = new float[LoopLength];
        double interval = LoopLength / (double)Firings;
        ReadOnlySpan<float> cylinders = [1f, 0.82f, 0.93f, 0.76f];
        for (int k = 0; k < Firings; k++)
        {
            double at = k * interval + v.Jitter * interval * rng.NextUnit();
            float strength = (1f + (cylinders[k % 4] - 1f) * 2f * v.Uneven) * (1f + v.Uneven * rng.NextUnit());
            AddPulse(pulses, at, v.Pulse * Rate, strength);
            // The noise of the burn, strongest just after the firing.
            double span = interval * 0.6;
            for (int n = 0; n < span; n++)
                roar[Wrap(at + n)] += strength * rng.NextUnit() * MathF.Exp(-n / (float)(interval * 0.18));
            if (v.Pops > 0f && rng.NextUnit() * 0.5f + 0.5f < v.Pops)
                AddPulse(pops, at + interval * (0.35 + 0.2 * rng.NextUnit()), 0.00012 * Rate, 1.5f * (0.6f + 0.4f * rng.NextUnit()));
            if (v.Tick > 0f)
                for (int t = 0; t < 2; t++) AddPulse(pops, at + interval * (0.25 + 0.5 * t), 0.00005 * Rate, v.Tick * 4f);
        }

        Fourier.Filter(pulses, Rate, f =>
        {
            Complex body = 0.25;
            foreach (var (hz, q, gain) in v.Resonances) body += gain * Fourier.Resonance(f, hz, q);
            return body * Fourier.HighPass(f, 25, 2) * Fourier.LowPass(f, v.LowPassHz, 6);
        });
        Fourier.Filter(roar, Rate, f => Fourier.Resonance(f, v.RoarHz, 0.7) * Fourier.LowPass(f, v.LowPassHz, 6));
        Fourier.Filter(pops, Rate, f => Fourier.Resonance(f, 1200, 0.8) * Fourier.LowPass(f, Math.Min(v.LowPassHz * 1.5, 5000), 6));
        Scale(pulses, 1f / Rms(pulses));
        Scale(roar, v.Roar / Math.Max(Rms(roar), 1e-9f));
        Scale(pops, 0.6f / Math.Max(Peak(pops), 1e-9f));
        var d = new float[LoopLength];
        for (int i = 0; i < d.Length; i++) d[i] = pulses[i] + roar[i] + (v.Pops > 0f || v.Tick > 0f ? pops[i] : 0f);
        // The exhaust's pulses peak far over their mean; rounding the tops, as a real pipe's air does, keeps the
        // loop loud for its peaks.
        Scale(d, 1f / Rms(d));
        for (int i = 0; i < d.Length; i++) d[i] = 2.5f * MathF.Tanh(d[i] / 2.5f);
        // Rounding adds overtones of its own: band-limit again, so the loop played at three times its pitch still
        // folds nothing back under the note.
        Fourier.Filter(d, Rate, f => Fourier.LowPass(f, v.LowPassHz, 6) * Fourier.Below(f, EngineTopHz));
        return Clip(name, d, v.LevelDb);
    }

    /// <summary>Adds a smooth pressure pulse, (t/τ)·e^(1 − t/τ), starting at a fractional sample and wrapping round the loop.</summary>
    private static void AddPulse(float[] d, double at, double rise, float strength)
    {
        int first = (int)Math.Ceiling(at);
        int span = (int)(rise * 10) + 2;
        for (int n = first; n < first + span; n++)
        {
            double t = (n - at) / rise;
            d[Wrap(n)] += strength * (float)(t * Math.Exp(1.0 - t));
        }
    }

    private static int Wrap(double sample) => (int)(((long)Math.Floor(sample) % LoopLength + LoopLength) % LoopLength);

    // ---- impacts ----

    private static AudioClip MakeCrash()
    {
        var rng = new Rng(31);
        const int length = (int)(0.9f * Rate);
        var crunch = Noise(LoopLength, ref rng);
        Fourier.Filter(crunch, Rate, f => Fourier.Resonance(f, 1400, 0.6) * Fourier.LowPass(f, 8000, 6));
        var debris = Impulses(LoopLength, 180, ref rng);
        Fourier.Filter(debris, Rate, f => Fourier.Resonance(f, 3200, 1.2) * Fourier.LowPass(f, 8500, 6));
        var rattle = Impulses(LoopLength, 60, ref rng);
        Fourier.Filter(rattle, Rate, f => (Fourier.Resonance(f, 610, 8) + 0.7 * Fourier.Resonance(f, 1370, 10) + 0.5 * Fourier.Resonance(f, 2290, 12)) * Fourier.LowPass(f, 8000, 4));
        Scale(crunch, 1f / Rms(crunch));
        Scale(debris, 1f / Rms(debris));
        Scale(rattle, 1f / Rms(rattle));
        var d = new float[length];
        double thump = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            thump += (45.0 + 60.0 * Math.Exp(-t / 0.05)) / Rate;
            float v = 1.2f * crunch[i] * MathF.Exp(-t / 0.045f)
                      + 1.6f * MathF.Sin(Tau * (float)(thump - Math.Floor(thump))) * MathF.Exp(-t / 0.12f)
                      + 0.45f * rattle[i] * MathF.Exp(-t / 0.16f)
                      + 0.25f * debris[i] * MathF.Exp(-t / 0.3f);
            // The crunch is dense: bent metal and breaking wood, not a clean burst.
            d[i] = MathF.Tanh(1.5f * v);
        }
        FadeEnds(d, 0.002f, 0.08f);
        Scale(d, 0.95f / Peak(d));
        return new AudioClip("Crash", d);
    }

    private static AudioClip MakeLanding()
    {
        var rng = new Rng(35);
        const int length = (int)(0.6f * Rate);
        var clunk = Noise(LoopLength, ref rng);
        Fourier.Filter(clunk, Rate, f => Fourier.Resonance(f, 420, 1.5) * Fourier.LowPass(f, 4000, 6));
        var rattle = Impulses(LoopLength, 40, ref rng);
        Fourier.Filter(rattle, Rate, f => (Fourier.Resonance(f, 780, 9) + 0.6 * Fourier.Resonance(f, 1650, 10)) * Fourier.LowPass(f, 6000, 4));
        Scale(clunk, 1f / Rms(clunk));
        Scale(rattle, 1f / Rms(rattle));
        var d = new float[length];
        double thump = 0;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            thump += (32.0 + 40.0 * Math.Exp(-t / 0.04)) / Rate;
            float v = 2f * MathF.Sin(Tau * (float)(thump - Math.Floor(thump))) * MathF.Exp(-t / 0.1f)
                      + 0.6f * clunk[i] * MathF.Exp(-t / 0.025f)
                      + 0.2f * rattle[i] * MathF.Exp(-t / 0.12f);
            d[i] = MathF.Tanh(1.3f * v);
        }
        FadeEnds(d, 0.002f, 0.06f);
        Scale(d, 0.9f / Peak(d));
        return new AudioClip("Landing", d);
    }

    // ---- the rest of the buggy ----

    private static AudioClip MakeNitro()
    {
        var rng = new Rng(41);
        var hiss = Noise(LoopLength, ref rng);
        Fourier.Filter(hiss, Rate, f => Fourier.HighPass(f, 2500, 2) * Fourier.LowPass(f, 9000, 6));
        var whoosh = Noise(LoopLength, ref rng);
        Fourier.Filter(whoosh, Rate, f => Fourier.Resonance(f, 950, 0.8));
        Scale(hiss, 1f / Rms(hiss));
        Scale(whoosh, 1f / Rms(whoosh));
        var swell = SmoothNoise(LoopLength, 3, ref rng);
        var d = new float[LoopLength];
        for (int i = 0; i < d.Length; i++) d[i] = (0.55f * hiss[i] + 0.6f * whoosh[i]) * (1f + 0.35f * swell[i]);
        return Clip("Nitro", d, -20f);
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
        Scale(d, 0.35f / Peak(d));
        return new AudioClip("GearClick", d);
    }

    // ---- the grounds ----

    /// <summary>Dirt: a crunch of grit round 1 kHz, pebbles flicking off the tread, a low rumble.</summary>
    private static AudioClip MakeDirtRoll()
    {
        var rng = new Rng(81);
        var crunch = Noise(LoopLength, ref rng);
        Fourier.Filter(crunch, Rate, f => Fourier.Resonance(f, 950, 0.9) * Fourier.LowPass(f, 6000, 6));
        var pebbles = Impulses(LoopLength, 90, ref rng);
        Fourier.Filter(pebbles, Rate, f => Fourier.Resonance(f, 2400, 1.5) * Fourier.LowPass(f, 7000, 6));
        var rumble = Noise(LoopLength, ref rng);
        Fourier.Filter(rumble, Rate, f => Fourier.Resonance(f, 90, 1.2));
        return Blend("DirtRoll", RollDb, (crunch, 1f), (pebbles, 0.45f), (rumble, 0.5f));
    }

    /// <summary>Dirt under a sliding tyre: a dense scrub of grit and a spray of stones.</summary>
    private static AudioClip MakeDirtBrake()
    {
        var rng = new Rng(82);
        var scrub = Noise(LoopLength, ref rng);
        Fourier.Filter(scrub, Rate, f => Fourier.Resonance(f, 1300, 0.7) * Fourier.LowPass(f, 7000, 6));
        var spray = Impulses(LoopLength, 300, ref rng);
        Fourier.Filter(spray, Rate, f => Fourier.Resonance(f, 3000, 1.2) * Fourier.LowPass(f, 8000, 6));
        var rough = SmoothNoise(LoopLength, 14, ref rng);
        var d = Layers((scrub, 1f), (spray, 0.5f));
        for (int i = 0; i < d.Length; i++) d[i] *= 1f + 0.35f * rough[i];
        return Ground("DirtBrake", d, BrakeDb);
    }

    /// <summary>Street: the tyre's roar round 700 Hz over a low hum of the tread, no grit.</summary>
    private static AudioClip MakeStreetRoll()
    {
        var rng = new Rng(61);
        var roar = Noise(LoopLength, ref rng);
        Fourier.Filter(roar, Rate, f => Fourier.Resonance(f, 650, 1.6) * Fourier.LowPass(f, 1400, 4));
        var hum = Noise(LoopLength, ref rng);
        Fourier.Filter(hum, Rate, f => Fourier.Resonance(f, 115, 3));
        return Blend("StreetRoll", RollDb, (roar, 1f), (hum, 0.7f));
    }

    /// <summary>Street under a locked tyre: a squeal with a wavering pitch over a scrub of rubber.</summary>
    private static AudioClip MakeStreetBrake()
    {
        var rng = new Rng(62);
        var scrub = Noise(LoopLength, ref rng);
        Fourier.Filter(scrub, Rate, f => Fourier.Resonance(f, 1800, 0.8) * Fourier.LowPass(f, 7000, 6));
        Scale(scrub, 1f / Rms(scrub));
        var wobble = SmoothNoise(LoopLength, 8, ref rng);
        // Carrier and vibrato make whole cycles in the loop: 1709 and 7 cycles, about 1150 Hz and 4.7 Hz.
        const int carrier = 1709, vibrato = 7;
        const double deviation = 40.0 / (vibrato * Rate / (double)LoopLength);
        var d = new float[LoopLength];
        for (int i = 0; i < d.Length; i++)
        {
            double phase = Tau * LoopPhase(carrier, i) + deviation * Math.Sin(Tau * LoopPhase(vibrato, i));
            float tone = (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.1 * Math.Sin(3 * phase));
            d[i] = 0.7f * tone * (1f + 0.3f * wobble[i]) + 0.5f * scrub[i];
        }
        return Ground("StreetBrake", d, BrakeDb);
    }

    /// <summary>Grass: a soft swish of blades up round 3 kHz, swelling and fading, over a dull thud of the soil.</summary>
    private static AudioClip MakeGrassRoll()
    {
        var rng = new Rng(71);
        var swish = Noise(LoopLength, ref rng);
        Fourier.Filter(swish, Rate, f => Fourier.Resonance(f, 3200, 0.8) * Fourier.LowPass(f, 7500, 6) * Fourier.HighPass(f, 900, 2));
        var swell = SmoothNoise(LoopLength, 6, ref rng);
        for (int i = 0; i < swish.Length; i++) swish[i] *= 1f + 0.4f * swell[i];
        var thud = Noise(LoopLength, ref rng);
        Fourier.Filter(thud, Rate, f => Fourier.Resonance(f, 140, 1.5));
        return Blend("GrassRoll", RollDb, (swish, 1f), (thud, 0.25f));
    }

    /// <summary>Grass under a sliding tyre: turf tearing, rough and mid-pitched.</summary>
    private static AudioClip MakeGrassBrake()
    {
        var rng = new Rng(72);
        var tear = Noise(LoopLength, ref rng);
        Fourier.Filter(tear, Rate, f => Fourier.Resonance(f, 1100, 0.8) * Fourier.LowPass(f, 6500, 6));
        var rough = SmoothNoise(LoopLength, 12, ref rng);
        for (int i = 0; i < tear.Length; i++) tear[i] *= 1f + 0.45f * rough[i];
        var thud = Noise(LoopLength, ref rng);
        Fourier.Filter(thud, Rate, f => Fourier.Resonance(f, 160, 1.2));
        return Blend("GrassBrake", BrakeDb, (tear, 1f), (thud, 0.4f));
    }

    /// <summary>Mud: a low slosh with squelches, short falling tones placed at random, wrapping round the loop.</summary>
    private static AudioClip MakeMud(string name, int squelches, float squelchLevel, double sloshHz, float levelDb, uint seed)
    {
        var rng = new Rng(seed);
        var d = Noise(LoopLength, ref rng);
        Fourier.Filter(d, Rate, f => Fourier.Resonance(f, sloshHz, 1.0) * Fourier.LowPass(f, 900, 4));
        Scale(d, 0.25f / Rms(d));
        for (int s = 0; s < squelches; s++)
        {
            int start = (int)((rng.NextUnit() * 0.5f + 0.5f) * LoopLength);
            int span = (int)((0.08f + 0.07f * (rng.NextUnit() * 0.5f + 0.5f)) * Rate);
            float from = 230f + 60f * rng.NextUnit(), to = 110f + 20f * rng.NextUnit();
            float level = squelchLevel * (0.7f + 0.3f * rng.NextUnit());
            double phase = 0;
            for (int i = 0; i < span; i++)
            {
                float u = i / (float)span;
                phase += (from + (to - from) * u) / Rate;
                float env = MathF.Sin(MathF.PI * u);
                d[(start + i) % LoopLength] += level * env * env * MathF.Sin(Tau * (float)(phase - Math.Floor(phase)));
            }
        }
        Fourier.Filter(d, Rate, f => Fourier.LowPass(f, 3000, 6));
        return Ground(name, d, levelDb);
    }

    // ---- building blocks ----

    /// <summary>Fractional cycles at sample i of a tone that makes a whole number of cycles in the loop.</summary>
    private static double LoopPhase(int cycles, int i) => (long)cycles * i % LoopLength / (double)LoopLength;

    private static float[] Noise(int length, ref Rng rng)
    {
        var d = new float[length];
        for (int i = 0; i < d.Length; i++) d[i] = rng.NextUnit();
        return d;
    }

    /// <summary>Single-sample clicks of random strength and sign, about <paramref name="perSecond"/> of them a second.</summary>
    private static float[] Impulses(int length, int perSecond, ref Rng rng)
    {
        var d = new float[length];
        float chance = perSecond / (float)Rate;
        for (int i = 0; i < d.Length; i++)
            if (rng.NextUnit() * 0.5f + 0.5f < chance) d[i] = rng.NextUnit();
        return d;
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

    /// <summary>A ground's clip at an RMS level, of <see cref="Layers"/>.</summary>
    private static AudioClip Blend(string name, float levelDb, params (float[] Layer, float Weight)[] layers) => Ground(name, Layers(layers), levelDb);

    /// <summary>A ground's clip at an RMS level, with nothing left from <see cref="TopHz"/> up.</summary>
    private static AudioClip Ground(string name, float[] d, float levelDb)
    {
        Fourier.Filter(d, Rate, f => Fourier.Below(f, TopHz));
        return Clip(name, d, levelDb);
    }

    /// <summary>The sum of layers, each first brought to an RMS of 1 and then weighted.</summary>
    private static float[] Layers(params (float[] Layer, float Weight)[] layers)
    {
        var d = new float[layers[0].Layer.Length];
        foreach (var (layer, weight) in layers)
        {
            float k = weight / Math.Max(Rms(layer), 1e-9f);
            for (int i = 0; i < d.Length; i++) d[i] += k * layer[i];
        }
        return d;
    }

    /// <summary>A clip at an RMS level in dBFS, its peaks held under full scale.</summary>
    private static AudioClip Clip(string name, float[] d, float levelDb)
    {
        Scale(d, MathF.Pow(10f, levelDb / 20f) / Math.Max(Rms(d), 1e-9f));
        float peak = Peak(d);
        if (peak > 0.95f) Scale(d, 0.95f / peak);
        return new AudioClip(name, d);
    }

    private static void FadeEnds(float[] d, float inSeconds, float outSeconds)
    {
        int fadeIn = Math.Max(1, (int)(inSeconds * Rate));
        int fadeOut = Math.Max(1, (int)(outSeconds * Rate));
        for (int i = 0; i < fadeIn && i < d.Length; i++) d[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut && i < d.Length; i++) d[d.Length - 1 - i] *= i / (float)fadeOut;
    }

    private static float Rms(float[] d)
    {
        double sum = 0;
        foreach (float v in d) sum += v * (double)v;
        return (float)Math.Sqrt(sum / d.Length);
    }

    private static float Peak(float[] d)
    {
        float max = 0f;
        foreach (float v in d) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    private static void Scale(float[] d, float k)
    {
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
