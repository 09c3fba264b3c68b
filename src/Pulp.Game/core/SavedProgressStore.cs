using Pulp.Engine.Diagnostics;
using Pulp.Engine.Storage;

namespace Pulp.Game.Core;

/// <summary>
/// The player's saved progress: level, coins, chosen and owned knives, first-run marker, all 32-bit integers on the
/// engine's persistent store. Reads are in-memory lookups; writes are visible at once and reach disk by the end of the frame.
/// </summary>
public sealed class SavedProgressStore
{
    public const string CurrentLevel = "CurrentLevel";
    public const string CoinBalance = "CoinBalance";
    public const string LevelCoins = "LevelCoins";
    public const string FirstRunDone = "FirstRunDone";
    public const string SelectedKnife = "KnifeSel";
    /// <summary>1 once the player has thrown a knife: the first-throw hint is not shown again.</summary>
    public const string TutorialDone = "TutorialDone";

    /// <summary>Knives in the shop; their tiles are named 0 … <see cref="KnifeCount"/> − 1.</summary>
    public const int KnifeCount = 12;

    private static readonly string[] AllKeys = BuildKeys();

    private readonly IntStore _store;
    private readonly Dictionary<string, string> _unlockKeys = new();

    public SavedProgressStore(IntStore store) => _store = store;

    /// <summary>The key of the owned flag of the knife whose tile is named <paramref name="tileName"/>.</summary>
    public string KnifeUnlocked(string tileName)
    {
        // Tiles refresh often; keep one key text per tile instead of concatenating each time.
        if (!_unlockKeys.TryGetValue(tileName, out var key))
        {
            key = SelectedKnife + tileName;
            _unlockKeys[tileName] = key;
        }
        return key;
    }

    /// <summary>Every key the game reads or writes: the progress values, then the owned flag of each knife.</summary>
    public static IReadOnlyList<string> Keys => AllKeys;

    /// <summary>True when <paramref name="key"/> is one of <see cref="Keys"/> (exact, case-sensitive).</summary>
    public static bool IsKey(string key) => Array.IndexOf(AllKeys, key) >= 0;

    /// <summary>Why progress can't be saved right now, or null while saving works.</summary>
    public string? SaveProblem => _store.SaveProblem;

    public int ReadInt(string key, int defaultValue) => _store.ReadInt(key, defaultValue);

    /// <summary>
    /// The level being played, from 1: with none saved (progress erased mid-game, before the next start sets it) it is
    /// level 1, as that start would make it, never "LEVEL 0".
    /// </summary>
    public int Level => Math.Max(1, _store.ReadInt(CurrentLevel, 1));

    /// <summary>Counts the level up, staying at the last level an int holds.</summary>
    public void AdvanceLevel()
    {
        int level = Level;
        _store.WriteInt(CurrentLevel, level == int.MaxValue ? level : level + 1);
    }

    public void WriteInt(string key, int value) => _store.WriteInt(key, value);

    /// <summary>
    /// A level ended or play went back to the menu: once this frame's changes are saved, the journal is merged into
    /// the file, so a journal damaged later costs at most the level being played.
    /// </summary>
    public void Checkpoint() => _store.RequestCheckpoint();

    /// <summary>
    /// Removes every key after the engine has backed the database up. Returns false, having changed nothing, when there
    /// is nothing to erase (no backup of an empty store is made) or when the backup could not be written: then the
    /// refusal is logged and the game goes on with its progress intact.
    /// </summary>
    public bool EraseAll()
    {
        if (_store.Snapshot().Count == 0) return false;
        try
        {
            _store.EraseAll();
            Erases++;
            return true;
        }
        catch (IOException e)
        {
            Log.Error("saved progress kept: " + e.Message);
            return false;
        }
    }

    /// <summary>Erases done so far (each after its backup).</summary>
    public int Erases { get; private set; }

    /// <summary>Backups put back so far: every value may have changed at once, as the player asked.</summary>
    public int Restores { get; private set; }

    /// <summary>The newest backup of the saved progress (erasing and restoring keep one), or null when there is none.</summary>
    public string? NewestBackup()
    {
        if (_store.DatabasePath is not { } path) return null;
        var all = IntStore.Backups(path);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// Puts the newest backup back in place of the progress now, which is itself backed up first. Returns false,
    /// having changed nothing, when there is no backup or it can't be restored (logged).
    /// </summary>
    public bool RestoreNewestBackup()
    {
        var backup = NewestBackup();
        if (backup == null) return false;
        try
        {
            _store.RestoreFrom(backup);
            Restores++;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Log.Error("saved progress kept: " + e.Message);
            return false;
        }
    }

    private static string[] BuildKeys()
    {
        var keys = new List<string> { CurrentLevel, CoinBalance, LevelCoins, FirstRunDone, SelectedKnife, TutorialDone };
        for (int i = 0; i < KnifeCount; i++)
            keys.Add(SelectedKnife + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return keys.ToArray();
    }
}
