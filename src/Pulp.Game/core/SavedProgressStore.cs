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

    public int ReadInt(string key, int defaultValue) => _store.ReadInt(key, defaultValue);

    public void WriteInt(string key, int value) => _store.WriteInt(key, value);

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
            return true;
        }
        catch (IOException e)
        {
            Log.Error("saved progress kept: " + e.Message);
            return false;
        }
    }
}
