namespace Pulp.Engine.Audio;

/// <summary>
/// A short sound held fully in memory as mono 16-bit PCM. The engine only
/// carries clips around; the desktop host turns them into playable buffers.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip from mono PCM16 samples.</summary>
    /// <param name="name">Name used in logs and as a cache key by players.</param>
    /// <param name="samples">Mono signed 16-bit samples; kept by reference, not copied.</param>
    /// <param name="sampleRate">Samples per second.</param>
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(sampleRate, 0);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Name used in logs and as a cache key by players.</summary>
    public string Name { get; }

    /// <summary>Mono signed 16-bit PCM samples.</summary>
    public short[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length of the clip in seconds.</summary>
    public float Duration => (float)Samples.Length / SampleRate;
}
