using Pulp.Engine.Core;

namespace Pulp.Engine.Audio;

/// <summary>Plays its clip on request. Sound reaches the output only while an enabled <see cref="AudioListener"/> exists.</summary>
public sealed class AudioSource : Component
{
    [SceneField] public AudioClip? Clip;
    [SceneField] public float Volume = 1f;
    [SceneField] public bool PlayOnEnable;

    private int _playCount;
    private long _lastPlayFrame = -1;

    /// <summary>How many times <see cref="Play"/> ran (tests check sounds this way).</summary>
    public int PlayCount => _playCount;

    /// <summary>The runtime frame of the last <see cref="Play"/>, or −1.</summary>
    public long LastPlayFrame => _lastPlayFrame;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    public void Play()
    {
        _playCount++;
        _lastPlayFrame = Runtime.FrameNumber;
        if (Clip == null) return;
        if (!AudioListener.AnyActive(Scene)) return;
        var v = Volume * Runtime.ListenerVolume;
        if (v <= 0f) return;
        Runtime.Audio.Play(Clip, v);
    }
}
