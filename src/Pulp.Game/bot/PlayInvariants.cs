using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Core;
using Pulp.Game.Mixer;
using Pulp.Game.Play;
using Pulp.Game.Ui;

namespace Pulp.Game.Bot;

/// <summary>
/// What must hold after every frame, however the game is played: one panel at a time takes presses and a completed
/// level never shows the fail panel; one waiting knife, flying knives gone 1 s after their throw, no lock outliving
/// its drink or its failed attempt, nor a hidden knife its miss; coins never negative, every change of the balance
/// explained by one event, and no more coins than the drinks served paid out; no count of pieces past the fruit's parts;
/// the selected knife owned; the focus, if any, on a visible, enabled button of the screen on top, never behind a
/// panel and never during play. <see cref="Check"/> names the first breach.
/// </summary>
public sealed class PlayInvariants
{
    /// <summary>Game seconds a waiting knife may stay locked with no drink mixing and no panel shown.</summary>
    public const double LockGrace = 1.5;

    /// <summary>A thrown knife is removed 1 s after its throw; a frame of slack for the step it falls in.</summary>
    public const double FlightLimit = KnifeScript.Lifetime + 0.05;

    private const int KnifePrice = ButtonManager.KnifePrice;
    private const int SkipPrice = ButtonManager.SkipLevelPrice;

    // Tile names are the knife numbers; twelve knives in the shop.
    private static readonly string[] TileNames = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11" };

    private readonly Scene _scene;
    private readonly SavedProgressStore _store;
    private readonly List<KnifeScript> _knives = new(4);
    private readonly List<UiGroup> _groups = new(8);
    private readonly List<UiButton> _buttons = new(32);
    private readonly Dictionary<KnifeScript, double> _thrownAt = new();
    private readonly List<KnifeScript> _gone = new(4);
    private double _lockedSince = -1;
    private double _hiddenSince = -1;
    private int _balance;
    private int _levelCoins;
    private int _level;
    private long _coinsCollected;
    private readonly int _burstSize;
    private readonly int _drinksAtStart;
    private int _restores;
    private int _erases;

    public PlayInvariants(Scene scene, SavedProgressStore store)
    {
        _scene = scene;
        _store = store;
        _balance = store.ReadInt(SavedProgressStore.CoinBalance, 0);
        _levelCoins = store.ReadInt(SavedProgressStore.LevelCoins, 0);
        _level = store.Level;
        _burstSize = scene.FindIncludingInactive(ButtonManager.DrinkName)?.GetComponent<RandomDrinkSprite>()?.burstSize ?? 0;
        _drinksAtStart = scene.FindObjectOfType<MixerScript>()?.drinksServed ?? 0;
    }

    /// <summary>Levels moved on from (next level or skip) since the checks began.</summary>
    public int LevelsCompleted { get; private set; }

    private double Now => _scene.Clock.Time;

    /// <summary>Runs every check on the state the last frame left; returns the breached invariant, or null.</summary>
    public string? Check()
    {
        return Panels() ?? Knives() ?? Coins() ?? Pieces() ?? SelectedKnife() ?? Focus();
    }

    private string? Focus()
    {
        var events = _scene.EventSystem;
        var focused = events.Focused;
        if (focused == null) return null;
        if (PlayView.IsPlaying(_scene)) return $"{focused.GameObject.Path} has the focus during play";
        if (!focused.IsActiveAndEnabled || !focused.Interactable || !focused.GameObject.ActiveInHierarchy)
            return $"the focus is on {focused.GameObject.Path}, which is hidden or disabled";
        if (events.TopScope == null || !Under(focused.GameObject, events.TopScope.GameObject))
            return $"the focus is on {focused.GameObject.Path}, not on the screen on top";
        // What covers the screen, told apart from the event system's own view: the advert, else the last panel shown.
        var cover = PlayView.AdvertShowing(_scene) ? _scene.Find(HouseAdvertOverlayName) : PlayView.TopPanel(_scene);
        if (cover != null && !Under(focused.GameObject, cover))
            return $"the focus is on {focused.GameObject.Path}, behind {cover.Name}";
        return null;
    }

    private const string HouseAdvertOverlayName = "AdFullScreen";

    private static bool Under(GameObject go, GameObject root)
    {
        for (var p = go; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private string? Panels()
    {
        var gm = _scene.FindObjectOfType<GameManager>();
        if (gm?.levelCompletePanel is { ActiveSelf: true } && gm.failPanel is { ActiveSelf: true })
            return "a completed level shows the fail panel";
        _scene.FindObjectsOfType(_groups);
        int shown = 0;
        for (int i = 0; i < _groups.Count; i++) if (_groups[i].Modal && _groups[i].IsActiveAndEnabled) shown++;
        if (shown < 2) return null;
        // Several panels are up: only the one on top may take a press on any of its buttons.
        int taking = 0;
        for (int i = 0; i < _groups.Count; i++)
        {
            if (!_groups[i].Modal || !_groups[i].IsActiveAndEnabled) continue;
            _buttons.Clear();
            CollectButtons(_groups[i].GameObject, _buttons);
            for (int b = 0; b < _buttons.Count; b++)
            {
                var rect = _buttons[b].GetComponent<UiRect>();
                if (rect == null || !_buttons[b].IsActiveAndEnabled) continue;
                _scene.EventSystem.HitTest(rect.CanvasRect.Center, out var hit, out _);
                if (hit != _buttons[b]) continue;
                taking++;
                break;
            }
        }
        return taking > 1 ? $"{taking} panels take presses at once" : null;
    }

    private static void CollectButtons(GameObject go, List<UiButton> into)
    {
        if (!go.ActiveInHierarchy) return;
        var b = go.GetComponent<UiButton>();
        if (b != null) into.Add(b);
        for (int i = 0; i < go.ChildCount; i++) CollectButtons(go.GetChild(i), into);
    }

    private string? Knives()
    {
        _scene.FindObjectsOfType(_knives);
        int waiting = 0;
        bool copyComing = false;
        bool panelComing = false;
        KnifeScript? waitingKnife = null;
        for (int i = 0; i < _knives.Count; i++)
        {
            var k = _knives[i];
            if (!k.thrown)
            {
                waiting++;
                waitingKnife = k;
                continue;
            }
            if (!_thrownAt.ContainsKey(k)) _thrownAt[k] = Now;
            if (Now - _thrownAt[k] > FlightLimit) return "a thrown knife outlived its second";
            if (k.IsInvoking(k.SpawnNextKnife)) copyComing = true;
            if (k.IsInvoking(k.ShowFailPanel)) panelComing = true;
        }
        _gone.Clear();
        foreach (var k in _thrownAt.Keys) if (k.IsDestroyed) _gone.Add(k);
        for (int i = 0; i < _gone.Count; i++) _thrownAt.Remove(_gone[i]);

        if (waiting > 1) return $"{waiting} knives wait at once";
        if (waiting == 0 && !copyComing) return "no knife waits and none is on its way";

        // A lock is right while a drink mixes or a panel (the failed attempt's, say) is up; never for long otherwise.
        var mixer = _scene.FindObjectOfType<MixerScript>();
        bool excused = (mixer != null && mixer.Mixing) || _scene.EventSystem.ModalShown;
        if (waitingKnife != null && waitingKnife.throwLocked && !excused)
        {
            if (_lockedSince < 0) _lockedSince = Now;
            if (Now - _lockedSince > LockGrace) return "the waiting knife stays locked with no drink mixing and no panel up";
        }
        else _lockedSince = -1;

        // A miss hides the waiting knife until its panel is answered; with no panel up or coming it must show.
        var sprite = waitingKnife?.GetComponent<Pulp.Engine.Rendering.SpriteRenderer>();
        if (sprite != null && !sprite.Enabled && !panelComing && !_scene.EventSystem.ModalShown)
        {
            if (_hiddenSince < 0) _hiddenSince = Now;
            if (Now - _hiddenSince > LockGrace) return "the waiting knife stays hidden with no panel up or coming";
        }
        else _hiddenSince = -1;
        return null;
    }

    private string? Coins()
    {
        int balance = _store.ReadInt(SavedProgressStore.CoinBalance, 0);
        int levelCoins = _store.ReadInt(SavedProgressStore.LevelCoins, 0);
        int level = _store.Level;
        bool wiped = _store.ReadInt(SavedProgressStore.CoinBalance, -1) == -1 && _store.ReadInt(SavedProgressStore.CurrentLevel, -1) == -1;
        int b0 = _balance, l0 = _levelCoins;
        if (level == _level + 1) LevelsCompleted++;
        _balance = balance;
        _levelCoins = levelCoins;
        _level = level;
        // An erase, or a restored backup, changes every value at once (a coin may land in the same frame): the balance
        // is followed on from the values now.
        if (_store.Restores != _restores || _store.Erases != _erases)
        {
            _restores = _store.Restores;
            _erases = _store.Erases;
            // The coins still count against the drinks served: only this frame's jump of the values is left out.
            return null;
        }

        if (balance < 0 || levelCoins < 0) return $"coins below zero (balance {balance}, level coins {levelCoins})";
        int change = balance - b0;
        if (change == 0 || (wiped && balance == 0)) return null;
        // Coins collected this frame: the k-th coin of the level pays k (the count restarts when a level ends).
        long coins = levelCoins >= l0 ? Triangle(levelCoins) - Triangle(l0) : Triangle(levelCoins);
        // Coins come from drinks only: one burst per drink served.
        _coinsCollected += levelCoins >= l0 ? levelCoins - l0 : levelCoins;
        var mixer = _scene.FindObjectOfType<MixerScript>();
        if (mixer != null && _burstSize > 0 && _coinsCollected > (long)_burstSize * (mixer.drinksServed - _drinksAtStart))
            return $"{_coinsCollected} coins collected from {mixer.drinksServed - _drinksAtStart} drinks";
        long rest = change - coins;
        if (rest == 0 || rest == -KnifePrice || rest == -SkipPrice || (rest > 0 && (rest == 2L * l0 || rest == 2L * levelCoins)))
            return null;
        return $"the balance moved by {change} (level coins {l0} to {levelCoins}) with no event to explain it";
    }

    private static long Triangle(int n) => (long)n * (n + 1) / 2;

    private string? Pieces()
    {
        var mixer = _scene.FindObjectOfType<MixerScript>();
        if (mixer == null || mixer.piecesIn == 0) return null;
        if (mixer.piecesIn >= mixer.piecesNeeded)
            return $"{mixer.piecesIn} pieces in for a fruit of {mixer.piecesNeeded} and no drink";
        return null;
    }

    private string? SelectedKnife()
    {
        int selected = _store.ReadInt(SavedProgressStore.SelectedKnife, 0);
        if (selected == 0) return null;
        if (selected < 0 || selected >= TileNames.Length || _store.ReadInt(_store.KnifeUnlocked(TileNames[selected]), 0) != 1)
            return $"knife {selected} is selected but not owned";
        return null;
    }
}
