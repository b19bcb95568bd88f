using System.Numerics;

namespace Mudlark.Game.Vehicle;

/// <summary>
/// The discrete Fourier transform over a power-of-two number of samples, and what the buggy's sounds are made
/// with through it: filtering a whole loop at once, which treats the buffer as a circle, so whatever rings past
/// its end comes round into its start and the loop joins without a seam.
/// </summary>
public static class Fourier
{
    /// <summary>In-place radix-2 transform of <paramref name="re"/> + i <paramref name="im"/>; the inverse divides by the length.</summary>
    public static void Transform(double[] re, double[] im, bool inverse)
    {
        int n = re.Length;
        if (n != im.Length || n == 0 || (n & (n - 1)) != 0)
            throw new ArgumentException($"The transform needs two arrays of one power-of-two length, not {re.Length} and {im.Length}.");
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j |= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        double sign = inverse ? 1.0 : -1.0;
        for (int size = 2; size <= n; size <<= 1)
        {
            double angle = sign * 2.0 * Math.PI / size;
            double stepRe = Math.Cos(angle), stepIm = Math.Sin(angle);
            int half = size >> 1;
            for (int start = 0; start < n; start += size)
            {
                double wRe = 1.0, wIm = 0.0;
                for (int k = 0; k < half; k++)
                {
                    int a = start + k, b = a + half;
                    double tRe = re[b] * wRe - im[b] * wIm;
                    double tIm = re[b] * wIm + im[b] * wRe;
                    re[b] = re[a] - tRe;
                    im[b] = im[a] - tIm;
                    re[a] += tRe;
                    im[a] += tIm;
                    double next = wRe * stepRe - wIm * stepIm;
                    wIm = wRe * stepIm + wIm * stepRe;
                    wRe = next;
                }
            }
        }
        if (!inverse) return;
        for (int i = 0; i < n; i++)
        {
            re[i] /= n;
            im[i] /= n;
        }
    }

    /// <summary>
    /// Filters a loop in place by a frequency response (hertz in, complex gain out), circularly. Frequencies at or
    /// above the Nyquist limit and at 0 Hz are dropped.
    /// </summary>
    public static void Filter(float[] loop, int sampleRate, Func<double, Complex> response)
    {
        int n = loop.Length;
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < n; i++) re[i] = loop[i];
        Transform(re, im, inverse: false);
        re[0] = im[0] = 0.0;
        re[n / 2] = im[n / 2] = 0.0;
        for (int k = 1; k < n / 2; k++)
        {
            var g = response(k * (double)sampleRate / n);
            var v = new Complex(re[k], im[k]) * g;
            re[k] = v.Real;
            im[k] = v.Imaginary;
            // The mirror bin keeps the signal real.
            re[n - k] = v.Real;
            im[n - k] = -v.Imaginary;
        }
        Transform(re, im, inverse: true);
        for (int i = 0; i < n; i++) loop[i] = (float)re[i];
    }

    /// <summary>A resonance: gain 1 at <paramref name="hz"/>, falling away on either side as sharply as <paramref name="q"/> says; it rings after a pulse.</summary>
    public static Complex Resonance(double f, double hz, double q) => 1.0 / new Complex(1.0, q * (f / hz - hz / f));

    /// <summary>A smooth low-pass of the given order (6 dB per octave each) at <paramref name="hz"/>, as gain only.</summary>
    public static double LowPass(double f, double hz, int order) => 1.0 / Math.Sqrt(1.0 + Math.Pow(f / hz, 2 * order));

    /// <summary>A wall: everything under <paramref name="hz"/> kept, everything from it on gone.</summary>
    public static double Below(double f, double hz) => f < hz ? 1.0 : 0.0;

    /// <summary>The matching high-pass.</summary>
    public static double HighPass(double f, double hz, int order) => 1.0 / Math.Sqrt(1.0 + Math.Pow(hz / f, 2 * order));

    /// <summary>
    /// The power-weighted mean frequency of a stretch of mono sound (at least 256 samples), in hertz.
    /// </summary>
    public static double Centroid(ReadOnlySpan<float> sound, int sampleRate)
    {
        var power = PowerSpectrum(sound, out int n);
        double weighted = 0.0, total = 0.0;
        for (int k = 1; k < power.Length; k++)
        {
            weighted += power[k] * k * (double)sampleRate / n;
            total += power[k];
        }
        return total > 0.0 ? weighted / total : 0.0;
    }

    /// <summary>Share of a stretch's power at or above <paramref name="hz"/>, 0 to 1.</summary>
    public static double ShareAbove(ReadOnlySpan<float> sound, int sampleRate, double hz)
    {
        var power = PowerSpectrum(sound, out int n);
        double above = 0.0, total = 0.0;
        for (int k = 1; k < power.Length; k++)
        {
            total += power[k];
            if (k * (double)sampleRate / n >= hz) above += power[k];
        }
        return total > 0.0 ? above / total : 0.0;
    }

    /// <summary>Power by frequency bin, averaged over half-overlapping Hann-windowed stretches of up to 4096 samples.</summary>
    private static double[] PowerSpectrum(ReadOnlySpan<float> sound, out int n)
    {
        if (sound.Length < 256) throw new ArgumentException("A spectrum needs at least 256 samples.", nameof(sound));
        n = Math.Min(4096, 1 << (31 - BitOperations.LeadingZeroCount((uint)sound.Length)));
        var re = new double[n];
        var im = new double[n];
        var power = new double[n / 2];
        for (int start = 0; start + n <= sound.Length; start += n / 2)
        {
            for (int i = 0; i < n; i++)
            {
                re[i] = sound[start + i] * (0.5 - 0.5 * Math.Cos(2.0 * Math.PI * i / (n - 1)));
                im[i] = 0.0;
            }
            Transform(re, im, inverse: false);
            for (int k = 0; k < power.Length; k++) power[k] += re[k] * re[k] + im[k] * im[k];
        }
        return power;
    }
}
