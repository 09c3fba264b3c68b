using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Pulp.Engine.Audio;
using Pulp.Engine.Diagnostics;

namespace Pulp.Desktop.Audio;

/// <summary>
/// Plays <see cref="AudioClip"/>s through MonoGame's OpenAL backend. A machine without a
/// sound device (a server, a container, a broken driver) gets a muted device instead of a
/// crash: the game is fully playable silently, and the reason is logged once.
/// </summary>
public sealed class AudioDevice : IAudioOutput, IDisposable
{
    // Looked up on every Play; reference keys, since clips are built once and shared.
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly bool _available;
    private bool _muted;
    private float _masterVolume = 1f;
    private bool _disposed;

    private AudioDevice(bool available)
    {
        _available = available;
        _muted = !available;
    }

    /// <summary>
    /// True while nothing is played: no device was found, playback failed, or the game asked
    /// for silence. Setting it to false has no effect on a device that has no hardware.
    /// </summary>
    public bool Muted
    {
        get => _muted;
        set => _muted = value || !_available;
    }

    /// <summary>Whether a sound device was opened at all.</summary>
    public bool HasDevice => _available;

    /// <summary>Scales every Play; clamped to 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Opens the default sound device, or returns a muted device if there is none.</summary>
    public static AudioDevice Create()
    {
        try
        {
            // Opens OpenAL now, so a missing device shows up here rather than at the first sound.
            SoundEffect.Initialize();
            return new AudioDevice(available: true);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
                                      or InvalidOperationException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warn($"no sound device found; the game runs muted ({Describe(e)})");
            return new AudioDevice(available: false);
        }
    }

    /// <summary>
    /// Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1) times <see cref="MasterVolume"/>.
    /// Never throws: a failing backend is logged once and the device mutes itself. The first Play of a
    /// clip uploads it; later ones reuse MonoGame's pooled voices and allocate nothing.
    /// </summary>
    public void Play(AudioClip clip, float volume)
    {
        if (_muted || _disposed || clip == null)
            return;
        float v = volume * _masterVolume;
        if (!(v > 0f))
            return;
        if (v > 1f)
            v = 1f;
        try
        {
            if (!_effects.TryGetValue(clip, out SoundEffect? effect))
            {
                effect = CreateEffect(clip);
                _effects.Add(clip, effect);
            }
            // False just means every voice is busy; dropping one overlapping sound is fine.
            effect.Play(v, 0f, 0f);
        }
        catch (Exception e)
        {
            _muted = true;
            Log.Warn($"sound playback failed on '{clip.Name}'; the game runs muted ({Describe(e)})");
        }
    }

    /// <summary>Uploads the first of <paramref name="clips"/> not uploaded yet, so its first Play is instant: true if there
    /// was one, false once all are (or the device is muted). One a call, so uploading can be spread over frames.</summary>
    public bool PreloadNext(IReadOnlyList<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (_muted || _disposed)
            return false;
        for (int i = 0; i < clips.Count; i++)
        {
            AudioClip clip = clips[i];
            if (_effects.ContainsKey(clip))
                continue;
            try
            {
                _effects.Add(clip, CreateEffect(clip));
            }
            catch (Exception e)
            {
                _muted = true;
                Log.Warn($"sound upload failed on '{clip.Name}'; the game runs muted ({Describe(e)})");
                return false;
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// Plays one uploaded sound at zero volume, so the first sound the game plays doesn't pay for setting up a voice
    /// and the backend's first calls. Silent, and never throws (like <see cref="Play"/>).
    /// </summary>
    public void Prime()
    {
        if (_muted || _disposed)
            return;
        foreach (SoundEffect effect in _effects.Values)
        {
            try
            {
                effect.Play(0f, 0f, 0f);
            }
            catch (Exception e)
            {
                _muted = true;
                Log.Warn($"sound playback failed; the game runs muted ({Describe(e)})");
            }
            return;
        }
    }

    /// <summary>Releases the uploaded buffers.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (SoundEffect effect in _effects.Values)
        {
            try
            {
                effect.Dispose();
            }
            catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
            {
                // The backend is going away anyway.
            }
        }
        _effects.Clear();
    }

    private static SoundEffect CreateEffect(AudioClip clip)
    {
        byte[] pcm = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
        if (!BitConverter.IsLittleEndian)
        {
            // OpenAL wants little-endian PCM16.
            for (int i = 0; i + 1 < pcm.Length; i += 2)
                (pcm[i], pcm[i + 1]) = (pcm[i + 1], pcm[i]);
        }
        return new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono) { Name = clip.Name };
    }

    private static string Describe(Exception e)
    {
        Exception root = e;
        while (root is TypeInitializationException && root.InnerException != null)
            root = root.InnerException;
        return root.GetType().Name + ": " + root.Message;
    }
}
