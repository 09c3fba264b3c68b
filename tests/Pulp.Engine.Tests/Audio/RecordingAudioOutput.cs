using Pulp.Engine.Audio;

namespace Pulp.Engine.Tests.Audio;

/// <summary>An audio output that keeps every sound it was asked to play.</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public List<(AudioClip Clip, float Volume)> Played { get; } = new();

    public void Play(AudioClip clip, float volume) => Played.Add((clip, volume));
}
