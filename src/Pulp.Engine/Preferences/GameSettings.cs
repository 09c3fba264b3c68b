using Pulp.Engine.Input;

namespace Pulp.Engine.Preferences;

/// <summary>
/// The player's settings in force: effects volume, screen shake, effects, vibration, fullscreen, vsync and the tap
/// and back keys. The game changes them from its settings screen and calls <see cref="NotifyChanged"/>; the host
/// applies each change at once and saves it. Setters keep every value in its range.
/// </summary>
public sealed class GameSettings
{
    public const int VolumeStep = 10;

    /// <summary>The tap and back keys a new player starts with.</summary>
    public static readonly Key[] DefaultTapKeys = { Key.Space, Key.Enter };
    public static readonly Key[] DefaultBackKeys = { Key.Escape };

    private int _volume = 100;
    private readonly List<Key> _tapKeys = new(DefaultTapKeys);
    private readonly List<Key> _backKeys = new(DefaultBackKeys);

    /// <summary>Effects volume 0–100 %, in steps of <see cref="VolumeStep"/>.</summary>
    public int EffectsVolume
    {
        get => _volume;
        set => _volume = Math.Clamp((int)MathF.Round(value / (float)VolumeStep) * VolumeStep, 0, 100);
    }

    public ShakeLevel ScreenShake { get; set; } = ShakeLevel.Full;
    public EffectsLevel Effects { get; set; } = EffectsLevel.Full;
    public bool Vibration { get; set; } = true;
    public bool Fullscreen { get; set; }
    public bool Vsync { get; set; } = true;

    /// <summary>Keys that tap (start and throw, press the focused button).</summary>
    public IReadOnlyList<Key> TapKeys => _tapKeys;

    /// <summary>Keys that mean Back.</summary>
    public IReadOnlyList<Key> BackKeys => _backKeys;

    /// <summary>How far the camera shakes for this setting: 1, ½ or 0.</summary>
    public float ShakeScale => ScreenShake switch { ShakeLevel.Reduced => 0.5f, ShakeLevel.Off => 0f, _ => 1f };

    /// <summary>Raised by <see cref="NotifyChanged"/>: the host applies and saves.</summary>
    public event Action? Changed;

    /// <summary>Tells the host a value changed.</summary>
    public void NotifyChanged() => Changed?.Invoke();

    /// <summary>Replaces the tap and back keys; a key in both lists, or none in a list, leaves the defaults for it.</summary>
    public void SetKeys(IEnumerable<Key> tap, IEnumerable<Key> back)
    {
        var t = tap.Where(k => k != Key.None).Distinct().ToList();
        var b = back.Where(k => k != Key.None && !t.Contains(k)).Distinct().ToList();
        _tapKeys.Clear();
        _tapKeys.AddRange(t.Count > 0 ? t : DefaultTapKeys);
        _backKeys.Clear();
        _backKeys.AddRange(b.Count > 0 ? b : DefaultBackKeys.Where(k => !_tapKeys.Contains(k)));
    }

    /// <summary>What would stop <paramref name="key"/> from becoming a tap or back key, or null when it may.</summary>
    public static string? Refusal(Key key) => key switch
    {
        Key.None => "that key can't be used",
        Key.Delete => "Delete erases progress",
        Key.F11 => "F11 toggles fullscreen",
        Key.F12 => "F12 is the window's own key",
        Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab or Key.Shift => $"{key} moves the focus",
        _ => null,
    };

    /// <summary>
    /// Puts <paramref name="key"/> in slot <paramref name="index"/> of the tap keys (<paramref name="tap"/>) or the
    /// back keys; returns null, or why not (the key is in use elsewhere, or reserved).
    /// </summary>
    public string? Rebind(bool tap, int index, Key key)
    {
        if (Refusal(key) is { } reserved) return reserved;
        var own = tap ? _tapKeys : _backKeys;
        var other = tap ? _backKeys : _tapKeys;
        if (other.Contains(key)) return $"{key} is already a {(tap ? "back" : "tap")} key";
        int at = own.IndexOf(key);
        if (at >= 0 && at != index) return $"{key} is already a {(tap ? "tap" : "back")} key";
        if (index >= 0 && index < own.Count) own[index] = key;
        else own.Add(key);
        return null;
    }

    /// <summary>The keys of today: Space and Enter tap, Esc is Back.</summary>
    public void ResetKeys() => SetKeys(DefaultTapKeys, DefaultBackKeys);

    /// <summary>Takes every value of <paramref name="from"/> (not its listeners); tells no one.</summary>
    public void CopyFrom(GameSettings from)
    {
        EffectsVolume = from.EffectsVolume;
        ScreenShake = from.ScreenShake;
        Effects = from.Effects;
        Vibration = from.Vibration;
        Fullscreen = from.Fullscreen;
        Vsync = from.Vsync;
        SetKeys(from._tapKeys, from._backKeys);
    }

    /// <summary>A copy of these values (listeners not copied).</summary>
    public GameSettings Clone()
    {
        var c = new GameSettings();
        c.CopyFrom(this);
        return c;
    }
}
