using Pulp.Engine.Audio;

namespace Pulp.Game.Content.Audio;

/// <summary>
/// Mixing buffer the game's sounds are composed in. Layers are summed in
/// double-ish float space and only quantised to PCM16 in <see cref="ToClip"/>,
/// after DC removal, edge fades and peak normalisation.
/// </summary>
internal sealed class SynthBuffer
{
    // Per-layer edge ramps; short enough to keep transients crisp, long enough to avoid clicks.
    private const double LayerFadeIn = 0.0015;
    private const double LayerFadeOut = 0.004;

    private readonly float[] _data;

    public SynthBuffer(double seconds, int seed, int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        _data = new float[(int)Math.Ceiling(seconds * sampleRate)];
        Random = new Random(seed);
    }

    public int SampleRate { get; }

    /// <summary>Seeded so every build of a clip is bit-identical.</summary>
    public Random Random { get; }

    public double Length => (double)_data.Length / SampleRate;

    /// <summary>Equal-tempered pitch; 69 is A4 = 440 Hz.</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>Exponential pitch glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>.</summary>
    public static Func<double, double> Glide(double from, double to, double duration) =>
        t => from * Math.Pow(to / from, Math.Clamp(t / duration, 0.0, 1.0));

    public void Tone(double start, double duration, double frequency, double amplitude, Waveform wave, Func<double, double> envelope) =>
        Tone(start, duration, _ => frequency, amplitude, wave, envelope);

    /// <summary>Adds an oscillator whose frequency follows <paramref name="frequency"/> (Hz at seconds since start).</summary>
    public void Tone(double start, double duration, Func<double, double> frequency, double amplitude, Waveform wave, Func<double, double> envelope)
    {
        int first = Math.Max(0, (int)(start * SampleRate));
        int count = Math.Min(_data.Length - first, (int)(duration * SampleRate));
        double phase = 0;
        double dt = 1.0 / SampleRate;
        for (int i = 0; i < count; i++)
        {
            double t = i * dt;
            double f = frequency(t);
            double value = Oscillate(wave, phase, f);
            _data[first + i] += (float)(amplitude * envelope(t) * Edge(t, duration) * value);
            phase += f * dt;
            phase -= Math.Floor(phase);
        }
    }

    /// <summary>
    /// Adds white noise through a filter whose centre moves from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially) over the layer.
    /// </summary>
    public void Noise(double start, double duration, double amplitude, FilterKind kind, double fromHz, double toHz, double q, Func<double, double> envelope)
    {
        int first = Math.Max(0, (int)(start * SampleRate));
        int count = Math.Min(_data.Length - first, (int)(duration * SampleRate));
        var filter = new Biquad();
        var glide = Glide(fromHz, toHz, duration);
        double dt = 1.0 / SampleRate;
        for (int i = 0; i < count; i++)
        {
            double t = i * dt;
            // Recomputing coefficients every 32 samples is smooth enough and keeps the trig cost down.
            if ((i & 31) == 0) filter.Set(kind, glide(t), q, SampleRate);
            double white = Random.NextDouble() * 2.0 - 1.0;
            _data[first + i] += (float)(amplitude * envelope(t) * Edge(t, duration) * filter.Process(white));
        }
    }

    /// <summary>Runs a filter over a span of the mix, for taming layers after they're summed.</summary>
    public void Filter(double start, double duration, FilterKind kind, double frequency, double q)
    {
        int first = Math.Max(0, (int)(start * SampleRate));
        int count = Math.Min(_data.Length - first, (int)(duration * SampleRate));
        var filter = new Biquad();
        filter.Set(kind, frequency, q, SampleRate);
        for (int i = 0; i < count; i++)
            _data[first + i] = (float)filter.Process(_data[first + i]);
    }

    /// <summary>Finishes the mix into a PCM16 clip with the given peak level (0..1).</summary>
    public AudioClip ToClip(string name, double peak = 0.8)
    {
        var mix = new double[_data.Length];
        for (int i = 0; i < mix.Length; i++) mix[i] = _data[i];

        RemoveDc(mix);
        FadeEdges(mix, SampleRate);

        double max = 0;
        for (int i = 0; i < mix.Length; i++) max = Math.Max(max, Math.Abs(mix[i]));
        double gain = max > 1e-9 ? peak / max : 0;

        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
            samples[i] = (short)Math.Round(Math.Clamp(mix[i] * gain, -1.0, 1.0) * short.MaxValue);
        return new AudioClip(name, samples, SampleRate);
    }

    private static double Oscillate(Waveform wave, double phase, double frequency)
    {
        double w = 2.0 * Math.PI * phase;
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(w);
            case Waveform.Triangle:
                return 1.0 - 4.0 * Math.Abs(phase - 0.5);
            default:
            {
                bool oddOnly = wave == Waveform.Square;
                // Additive synthesis up to ~12 kHz: no aliasing and a softer top than a naive ramp.
                int maxK = Math.Clamp((int)(12000.0 / Math.Max(frequency, 1.0)), 1, 24);
                double sum = 0;
                for (int k = 1; k <= maxK; k += oddOnly ? 2 : 1)
                    sum += Math.Sin(k * w) / k;
                return sum * (oddOnly ? 0.9 : 0.6);
            }
        }
    }

    private static double Edge(double t, double duration)
    {
        double fadeIn = t < LayerFadeIn ? t / LayerFadeIn : 1.0;
        double left = duration - t;
        double fadeOut = left < LayerFadeOut ? Math.Max(0.0, left / LayerFadeOut) : 1.0;
        return fadeIn * fadeOut;
    }

    private static void RemoveDc(double[] mix)
    {
        // One-pole DC blocker (~15 Hz): filtered noise and pitch drops otherwise leave an offset.
        const double r = 0.998;
        double prevX = 0, prevY = 0;
        for (int i = 0; i < mix.Length; i++)
        {
            double y = mix[i] - prevX + r * prevY;
            prevX = mix[i];
            prevY = y;
            mix[i] = y;
        }
    }

    private static void FadeEdges(double[] mix, int sampleRate)
    {
        // Whole-clip fades so the first and last samples are silent whatever the layers did.
        int fadeIn = Math.Min(mix.Length / 4, (int)(0.002 * sampleRate));
        int fadeOut = Math.Min(mix.Length / 4, (int)(0.012 * sampleRate));
        for (int i = 0; i < fadeIn; i++) mix[i] *= (double)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) mix[mix.Length - 1 - i] *= (double)i / fadeOut;
    }
}
