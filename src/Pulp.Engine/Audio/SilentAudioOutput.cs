namespace Pulp.Engine.Audio;

/// <summary>Audio output that drops every sound (no device, headless runs). Counts what it was asked to play.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public int PlayCount { get; private set; }

    public void Play(AudioClip clip, float volume) => PlayCount++;
}
