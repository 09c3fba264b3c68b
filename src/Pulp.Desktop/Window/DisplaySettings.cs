using Pulp.Desktop.Audio;
using Pulp.Engine.Preferences;

namespace Pulp.Desktop.Window;

/// <summary>
/// Applies the settings that belong to the window and the sound device the moment they change: the effects volume
/// as the device's master gain, fullscreen and vsync.
/// </summary>
internal sealed class DisplaySettings
{
    private readonly GameSettings _settings;
    private readonly Func<bool> _isFullscreen;
    private readonly Action _toggleFullscreen;
    private readonly Action<bool> _setVsync;
    private readonly AudioDevice? _audio;

    public DisplaySettings(GameSettings settings, AudioDevice? audio, Func<bool> isFullscreen, Action toggleFullscreen, Action<bool> setVsync)
    {
        _settings = settings;
        _audio = audio;
        _isFullscreen = isFullscreen;
        _toggleFullscreen = toggleFullscreen;
        _setVsync = setVsync;
        settings.Changed += Apply;
        Apply();
    }

    public void Apply()
    {
        if (_audio != null) _audio.MasterVolume = _settings.EffectsVolume / 100f;
        if (_settings.Fullscreen != _isFullscreen()) _toggleFullscreen();
        _setVsync(_settings.Vsync);
    }
}
