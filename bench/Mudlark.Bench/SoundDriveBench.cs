/*
 * Turns a scripted drive into printed sound figures by lining up recordings with the drive's step
 * log. Run records the drive once per stem and keeps the log and impacts of the mix run alone; a
 * step number found there indexes the other stems too, which works because muting changes what is
 * heard and not how the buggy drives. Step conditions such as phase, gear, surface or skidding
 * pick the stretches, then Rms, Mono and Select cut the matching samples out of the interleaved
 * stereo. Levels come out in dBFS, while timbre is compared through spectral centroids from
 * Fourier. Text goes through Line and Format, so the numbers read alike under any system culture.
 */
using System.Globalization;
using Mudlark.Engine.Audio;
using Mudlark.Game.Vehicle;

namespace Mudlark.Bench;

/// <summary>
/// The scripted drive of <see cref="SoundDrive"/> as the player hears it: writes the mix to a WAV file and prints
/// its figures. The same drive is run again with only the engine, only the impacts and only the wheels heard, so
/// each figure is taken from the sound it is about.
/// </summary>
public static class SoundDriveBench
{
    private const int Rate = AudioMixer.SampleRate;
    /// <summary>
    /// Stereo frames per drive step: 882 in 0.02 s is 44100 a second. The step-to-sample arithmetic
    /// below holds only while the mixer's rate, the step length and this count agree.
    /// </summary>
    private const int F = SoundDrive.FramesPerStep;

    public static void Run(string[] args)
    {
        string path = Path.GetFullPath(args.Length > 0 ? args[0] : "sound-drive.wav");
        var (mix, drive) = Record(SoundStem.Mix);
        var engine = Record(SoundStem.Engine).Sound;
        var impacts = Record(SoundStem.Impacts).Sound;
        var wheels = Record(SoundStem.Wheels).Sound;
        using (var wav = new WavRecorder(path)) wav.Write(mix);
        var steps = drive.Steps;
        Line($"sound drive: {steps.Count * SoundDrive.Step:0.0} s written to {path}");

        var clips = new List<AudioClip> { BuggyClips.EngineIdle, BuggyClips.EngineLow, BuggyClips.EngineHigh, BuggyClips.Crash, BuggyClips.Landing, BuggyClips.Nitro, BuggyClips.GearClick };
        foreach (var ground in Enum.GetValues<GroundSound>()) clips.AddRange([BuggyClips.Rolling(ground), BuggyClips.Braking(ground)]);
        Line($"clips (RMS / peak, dBFS): {string.Join(", ", clips.Select(c => Format($"{c.Name} {Db(ClipRms(c)):0.0} / {Db(ClipPeak(c)):0.0}")))}");

        int reduced = 0;
        float peak = 0f;
        foreach (float v in mix)
        {
            float a = MathF.Abs(v);
            peak = MathF.Max(peak, a);
            // Left and right samples count separately, which matches the division by the
            // interleaved length below.
            if (a > AudioMixer.LimiterKnee) reduced++;
        }
        Line($"peak {Db(peak):0.00} dBFS; the limiter reduces {100.0 * reduced / mix.Length:0.00} % of samples");

        // Idle: the last 2 s standing at the start. Full throttle: the 2 s of the launch in one gear with the highest note.
        int idleEnd = steps.FindLastIndex(s => s.Phase == "idle") + 1;
        // In steps: 100 of 0.02 s make the 2 s.
        const int window = 100;
        int best = -1;
        float bestPitch = 0f;
        for (int i = 0; i + window <= steps.Count; i++)
        {
            // Testing the two ends is enough, since the launch is one unbroken run of steps.
            if (steps[i].Phase != "launch" || steps[i + window - 1].Phase != "launch") continue;
            if (steps.Skip(i).Take(window).Any(s => s.Gear != steps[i].Gear)) continue;
            float p = MeanPitch(steps, i, i + window);
            if (p > bestPitch)
            {
                bestPitch = p;
                best = i;
            }
        }
        double idle = Rms(mix, idleEnd - window, idleEnd), full = Rms(mix, best, best + window);
        Line($"2 s RMS: idle {idle:0.0} dBFS (pitch {MeanPitch(steps, idleEnd - window, idleEnd):0.00}), full throttle {full:0.0} dBFS (pitch {bestPitch:0.00}, gear {steps[best].Gear}): {full - idle:+0.0;-0.0} dB");

        // Braking hard in a low gear takes the engine's speed, and its note, down to idle while the buggy still rolls.
        var coasting = Select(engine, steps, i => steps[i].Pitch <= 1.001f && steps[i].Speed > 20f);
        // The same 100 steps as the idle figure above, but from the engine stem and mixed to mono,
        // so that it compares with the coasting sound.
        var standing = Select(engine, steps, i => i >= idleEnd - window && i < idleEnd);
        // Without any such step there is no level to give, so the line is left out.
        if (coasting.Length > 0)
            Line($"engine at idle pitch while rolling over 20 speed units: {coasting.Length / (double)Rate:0.00} s at {MonoDb(coasting):0.0} dBFS, standing at idle {MonoDb(standing):0.0} dBFS");

        // Off throttle: just after the lift-off, once the loops have crossed over. On throttle: the stretch of the
        // launch whose note is nearest.
        int lift = steps.FindIndex(s => s.Phase == "lift-off");
        (int From, int To) off = (lift + 12, lift + 24), on = (0, 0);
        float offPitch = MeanPitch(steps, off.From, off.To), nearest = float.PositiveInfinity;
        // The bound keeps the 12-step window (0.24 s) from reaching into the lift-off, and the
        // phase test keeps it from starting in the idle. Matching the note matters because a
        // higher pitch alone would raise the centroid and hide the effect of the throttle.
        for (int i = 0; i + 12 <= lift; i++)
        {
            if (steps[i].Phase != "launch") continue;
            float gap = MathF.Abs(MeanPitch(steps, i, i + 12) - offPitch);
            if (gap < nearest)
            {
                nearest = gap;
                on = (i, i + 12);
            }
        }
        double onHz = Fourier.Centroid(Mono(engine, on.From, on.To), Rate), offHz = Fourier.Centroid(Mono(engine, off.From, off.To), Rate);
        Line($"engine centroid on throttle {onHz:0} Hz (pitch {MeanPitch(steps, on.From, on.To):0.00}), off {offHz:0} Hz (pitch {offPitch:0.00}): on/off {onHz / offHz:0.00}");

        foreach (var (step, closing, phase) in drive.Impacts)
        {
            // An impact carries the index of the step being run when it came in, as that step is
            // logged afterwards. Five steps from there are 100 ms, cut short at the end of the
            // drive.
            int to = Math.Min(steps.Count, step + 5);
            double hit = Rms(impacts, step, to), under = Rms(engine, step, to);
            Line($"impact in {phase} at {step * SoundDrive.Step:0.00} s, closing {closing:0.0} m/s: first 100 ms {hit:0.0} dBFS, engine {under:0.0} dBFS, {hit - under:+0.0;-0.0} dB");
        }

        var centroids = new List<(string Surface, double Hz)>();
        foreach (var surface in new[] { "dirt", "grass", "mud", "street" })
        {
            // The surface must also match 15 steps (0.3 s) before and after, which drops the sound
            // around a change of strip, where the previous surface's loop may still be heard.
            // Skids are left out because they play the braking loop instead of plain rolling.
            var rolling = Select(wheels, steps, i =>
                steps[i].Surface == surface && steps[i].Throttle && !steps[i].Skidding && steps[i].Speed > 5f
                && i >= 15 && i + 15 < steps.Count && steps[i - 15].Surface == surface && steps[i + 15].Surface == surface);
            // At 882 samples a step, four steps give 3528 and fall short, so at least five must
            // pass.
            if (rolling.Length < 4096)
            {
                Line($"rolling on {surface}: too little to measure");
                continue;
            }
            double hz = Fourier.Centroid(rolling, Rate);
            // A share of the total power, hence the factor 10 in the decibels below; the floor of
            // 1e-12 stops a share of zero at -120 dB.
            double high = Fourier.ShareAbove(rolling, Rate, 12000.0);
            centroids.Add((surface, hz));
            Line($"rolling on {surface}: {rolling.Length / (double)Rate:0.0} s at {MonoDb(rolling):0.0} dBFS, centroid {hz:0} Hz, above 12 kHz {10.0 * Math.Log10(Math.Max(high, 1e-12)):0} dB of its power");
        }
        double closest = double.PositiveInfinity;
        string pair = "";
        for (int a = 0; a < centroids.Count; a++)
        for (int b = a + 1; b < centroids.Count; b++)
        {
            // Larger over smaller, so the order of the pair does not matter: 2200 Hz and 2000 Hz
            // give 1.1, printed as 10 % apart.
            double ratio = Math.Max(centroids[a].Hz, centroids[b].Hz) / Math.Min(centroids[a].Hz, centroids[b].Hz);
            if (ratio < closest)
            {
                closest = ratio;
                pair = $"{centroids[a].Surface}/{centroids[b].Surface}";
            }
        }
        Line($"rolling centroids: closest pair {pair}, {100.0 * (closest - 1.0):0} % apart");

        // Skids: each of half a second or more, and the loudest against the engine of all.
        double worst = double.NegativeInfinity;
        string worstAt = "none";
        for (int i = 0; i < steps.Count; i++)
        {
            if (!steps[i].Skidding) continue;
            int end = i;
            while (end < steps.Count && steps[end].Skidding) end++;
            double skid = Rms(wheels, i, end), under = Rms(engine, i, end);
            string at = Format($"in {steps[i].Phase} on {steps[i].Surface} at {i * SoundDrive.Step:0.0} s, {(end - i) * SoundDrive.Step:0.00} s: wheels {skid:0.0} dBFS, engine {under:0.0} dBFS, {skid - under:+0.0;-0.0} dB");
            // 25 steps are half a second. Shorter skids are not listed, yet they still compete for
            // the loudest below.
            if (end - i >= 25) Line($"skid {at}");
            if (skid - under > worst)
            {
                worst = skid - under;
                worstAt = at;
            }
            // The loop's own increment then passes over step end, which is known not to skid or
            // lies past the list.
            i = end;
        }
        Line($"loudest skid over the engine: {worstAt}");
    }

    private static (float[] Sound, SoundDrive Drive) Record(SoundStem stem)
    {
        // The engine is disposed on return, but the sound has been copied to an array by then, and
        // the step and impact lists remain readable.
        using var drive = new SoundDrive(stem);
        drive.Run();
        return (drive.Sound, drive);
    }

    private static void Line(FormattableString text) => Console.WriteLine(Format(text));

    /// <summary>
    /// Strings built inside another interpolation need this call themselves; otherwise they would
    /// be formatted in the current culture before Line sees them.
    /// </summary>
    private static string Format(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static float MeanPitch(List<SoundDrive.StepRecord> steps, int from, int to)
    {
        float sum = 0f;
        for (int i = from; i < to; i++) sum += steps[i].Pitch;
        return sum / Math.Max(1, to - from);
    }

    /// <summary>
    /// Ten times the log of the mean square equals twenty times the log of the RMS. The floor of
    /// 1e-18 makes silence or an empty array read -180 dB, the same bottom as Db with its 1e-9.
    /// </summary>
    private static double MonoDb(float[] mono)
    {
        double sum = 0.0;
        foreach (float v in mono) sum += v * (double)v;
        return 10.0 * Math.Log10(Math.Max(sum / Math.Max(1, mono.Length), 1e-18));
    }

    private static double ClipRms(AudioClip clip)
    {
        double sum = 0.0;
        foreach (float v in clip.Samples) sum += v * (double)v;
        return Math.Sqrt(sum / clip.SampleCount);
    }

    private static double ClipPeak(AudioClip clip)
    {
        float peak = 0f;
        foreach (float v in clip.Samples) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    private static double Db(double amplitude) => 20.0 * Math.Log10(Math.Max(amplitude, 1e-9));

    /// <summary>RMS level over both channels of the sound of steps [from, to), in dBFS.</summary>
    private static double Rms(float[] stereo, int from, int to)
    {
        double sum = 0.0;
        // Steps to floats, at 882 frames of two channels each: steps 10 to 15 cover indices 17640
        // up to 26460.
        int a = from * F * 2, b = Math.Min(stereo.Length, to * F * 2);
        for (int i = a; i < b; i++) sum += stereo[i] * (double)stereo[i];
        return 10.0 * Math.Log10(Math.Max(sum / Math.Max(1, b - a), 1e-18));
    }

    /// <summary>
    /// Averages the channels, so opposite signals cancel and a level taken from the result can lie
    /// below that of Rms. The range is not clamped as it is there: steps up to the end must lie
    /// within the recording.
    /// </summary>
    private static float[] Mono(float[] stereo, int from, int to)
    {
        var mono = new float[(to - from) * F];
        for (int i = 0; i < mono.Length; i++)
        {
            int at = (from * F + i) * 2;
            mono[i] = 0.5f * (stereo[at] + stereo[at + 1]);
        }
        return mono;
    }

    /// <summary>The mono sound of every step that passes, end to end.</summary>
    private static float[] Select(float[] stereo, List<SoundDrive.StepRecord> steps, Func<int, bool> take)
    {
        // Chosen steps need not be neighbours, so the joined sound can jump where a gap was
        // closed.
        var picked = new List<float>();
        for (int i = 0; i < steps.Count; i++)
            if (take(i)) picked.AddRange(Mono(stereo, i, i + 1));
        return picked.ToArray();
    }
}
