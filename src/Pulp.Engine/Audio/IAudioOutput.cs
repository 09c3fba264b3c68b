namespace Pulp.Engine.Audio;

/// <summary>Where the engine sends sounds to be heard; the desktop host plays them through its audio device.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);
}
