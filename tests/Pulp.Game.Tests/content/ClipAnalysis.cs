/*
 * Reduces a clip's samples to a few numbers that the sound tests can compare: peak, mean offset,
 * loudness and brightness. The methods keep no state and leave the clip unchanged. RmsProfile
 * builds on Rms slice by slice, and SpectralCentroid sends overlapping windowed frames through
 * Fft. Ranges are given in samples, not seconds, and must lie inside the clip for Mean and Rms,
 * while SpectralCentroid pads with zeros.
 */
using System.Numerics;
using Pulp.Engine.Audio;

namespace Pulp.Game.Tests.Content;

/// <summary>Measurements of a clip, in full-scale units (1.0 = short.MaxValue).</summary>
internal static class ClipAnalysis
{
    /// <summary>
    /// Must be a power of two for Fft. At 44100 samples a second the bins lie about 43 Hz apart.
    /// </summary>
    private const int FrameSize = 1024;

    public static double Peak(AudioClip clip)
    {
        int max = 0;
        // Widened to int first, because Math.Abs throws on short.MinValue. That sample counts as
        // 32768, so the peak can come out just above 1.
        foreach (short s in clip.Samples) max = Math.Max(max, Math.Abs((int)s));
        return max / (double)short.MaxValue;
    }

    /// <summary>
    /// A negative count means from start to the end of the clip.
    /// </summary>
    public static double Mean(AudioClip clip, int start = 0, int count = -1)
    {
        if (count < 0) count = clip.Samples.Length - start;
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += clip.Samples[i];
        return sum / count / short.MaxValue;
    }

    public static double Rms(AudioClip clip, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            double v = clip.Samples[i] / (double)short.MaxValue;
            sum += v * v;
        }
        // An empty range gives 0 instead of a division by zero.
        return Math.Sqrt(sum / Math.Max(1, count));
    }

    /// <summary>Loudness over <paramref name="slots"/> equal slices, scaled so the loudest is 1.</summary>
    public static double[] RmsProfile(AudioClip clip, int slots)
    {
        var profile = new double[slots];
        int n = clip.Samples.Length;
        // The tiny floor keeps a silent clip at zeros instead of dividing 0 by 0.
        double max = 1e-12;
        for (int i = 0; i < slots; i++)
        {
            // Bounds are computed from the whole length, so slices meet without gaps: 10 samples
            // in 4 slots split at 0, 2, 5, 7 and 10.
            int a = i * n / slots, b = (i + 1) * n / slots;
            profile[i] = Rms(clip, a, b - a);
            max = Math.Max(max, profile[i]);
        }
        for (int i = 0; i < slots; i++) profile[i] /= max;
        return profile;
    }

    /// <summary>Energy-weighted mean frequency (Hz) of the samples in [start, end).</summary>
    public static double SpectralCentroid(AudioClip clip, int start, int end)
    {
        double weighted = 0, total = 0;
        var frame = new Complex[FrameSize];
        // Frames overlap by half. The first one runs even if the range is shorter than a frame,
        // filled up with zeros; later ones must fit whole, so 2000 samples give frames at 0 and
        // 512.
        for (int pos = start; pos + FrameSize <= end || pos == start; pos += FrameSize / 2)
        {
            for (int i = 0; i < FrameSize; i++)
            {
                int idx = pos + i;
                double v = idx < end && idx < clip.Samples.Length ? clip.Samples[idx] / (double)short.MaxValue : 0;
                // The Hann window fades the frame's edges to zero, so cutting the sound there does
                // not smear its spectrum.
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (FrameSize - 1));
                frame[i] = new Complex(v * hann, 0);
            }
            Fft(frame);
            // Bin 0 is the constant offset and has no pitch; the upper half mirrors the lower for
            // real input.
            for (int k = 1; k < FrameSize / 2; k++)
            {
                double power = frame[k].Magnitude * frame[k].Magnitude;
                weighted += power * k * clip.SampleRate / (double)FrameSize;
                total += power;
            }
            if (pos + FrameSize >= end) break;
        }
        return total > 0 ? weighted / total : 0;
    }

    /// <summary>
    /// In-place radix-2 transform; the length must be a power of two. The first loop puts entries
    /// in bit-reversed order, so with 8 entries 1 swaps with 4 and 3 with 6, and i &lt; j keeps a
    /// pair from being swapped back. The second loop merges blocks of doubling length.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    Complex u = a[i + k], v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
