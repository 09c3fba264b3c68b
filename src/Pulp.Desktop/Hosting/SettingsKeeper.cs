using Pulp.Engine.Core;
using Pulp.Engine.Preferences;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// Puts the saved settings in force on a runtime and writes every change the game makes back to settings.json at
/// once. With <c>--reduced-motion</c> the run starts with the shake off and effects reduced without writing that to
/// the file: a save keeps the file's own shake and effects unless the player changes them.
/// </summary>
public sealed class SettingsKeeper
{
    private readonly HostSettings _file;
    private readonly string _dataDir;
    private readonly GameRuntime _runtime;
    private readonly bool _reducedMotion;

    private SettingsKeeper(GameRuntime runtime, HostSettings file, string dataDir, bool reducedMotion)
    {
        _runtime = runtime;
        _file = file;
        _dataDir = dataDir;
        _reducedMotion = reducedMotion;
    }

    /// <summary>Copies <paramref name="file"/>'s values into <paramref name="runtime"/>'s settings and keeps them saved.</summary>
    public static SettingsKeeper Attach(GameRuntime runtime, HostSettings file, string dataDir, bool reducedMotion)
    {
        var s = runtime.Settings;
        s.CopyFrom(file.Game);
        if (reducedMotion)
        {
            s.ScreenShake = ShakeLevel.Off;
            s.Effects = EffectsLevel.Reduced;
        }
        var keeper = new SettingsKeeper(runtime, file, dataDir, reducedMotion);
        s.NotifyChanged();
        s.Changed += keeper.Save;
        return keeper;
    }

    /// <summary>Writes the settings in force (and the window's last place) to settings.json.</summary>
    public void Save()
    {
        var now = _runtime.Settings.Clone();
        if (_reducedMotion)
        {
            // What --reduced-motion set is this run's, not the player's choice.
            if (now.ScreenShake == ShakeLevel.Off) now.ScreenShake = _file.Game.ScreenShake;
            if (now.Effects == EffectsLevel.Reduced) now.Effects = _file.Game.Effects;
        }
        _file.Save(_dataDir, now);
    }
}
