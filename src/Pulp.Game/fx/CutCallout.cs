using System.Numerics;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Play;

namespace Pulp.Game.Fx;

/// <summary>
/// A big callout when one throw cuts three or more parts: "TRIPLE!", "QUAD!", "PENTA!", or "PERFECT!" when that one
/// knife cut every part of the fruit. It pops in with its own sound, grows to the better word if the same knife keeps
/// cutting, then fades.
/// </summary>
public sealed class CutCallout : Component
{
    public const int Least = 3;
    public const string Triple = "TRIPLE!", Quad = "QUAD!", Penta = "PENTA!", Perfect = "PERFECT!";
    /// <summary>Every word the callout can show (its glyphs are rendered ahead).</summary>
    public const string Words = Triple + Quad + Penta + Perfect;
    public const float ShowSeconds = 1.1f;

    [SceneField] public GameObject? word;
    [SceneField] public UiText? text;

    private const int Slots = 4;
    private readonly List<KnifeScript> _found = new();
    private readonly KnifeScript?[] _knives = new KnifeScript?[Slots];
    private readonly int[] _called = new int[Slots];
    [SceneField] public GameManager? game;
    private float _age = float.PositiveInfinity;
    private Color _fill, _outline;

    public bool Showing => word != null && word.ActiveSelf;

    /// <summary>The callout for <paramref name="cuts"/> parts cut by one knife of a fruit of <paramref name="parts"/> parts, or null.</summary>
    public static string? WordFor(int cuts, int parts)
    {
        if (cuts < Least) return null;
        if (parts > 0 && cuts >= parts) return Perfect;
        return cuts switch { 3 => Triple, 4 => Quad, _ => Penta };
    }

    protected override void Start()
    {
        if (text != null) { _fill = text.Color; _outline = text.OutlineColor; }
        word?.SetActive(false);
    }

    protected override void Update()
    {
        Watch();
        if (word == null || !word.ActiveSelf) return;
        _age += Scene.Clock.DeltaTime;
        if (_age >= ShowSeconds)
        {
            word.SetActive(false);
            return;
        }
        // With effects reduced the word just shows, without its pop.
        float pop = Runtime.Settings.Effects == Pulp.Engine.Preferences.EffectsLevel.Reduced ? 1f
            : _age < 0.12f ? 0.4f + 0.8f * (_age / 0.12f) : 1.2f - 0.2f * MathF.Min(1f, (_age - 0.12f) / 0.12f);
        word.Transform.LocalScale = new Vector3(pop, pop, 1f);
        float fade = ShowSeconds - _age < 0.3f ? (ShowSeconds - _age) / 0.3f : 1f;
        if (text != null)
        {
            text.Color = _fill.WithAlpha(_fill.A * fade);
            text.OutlineColor = _outline.WithAlpha(_outline.A * fade);
        }
    }

    /// <summary>Follows each flying knife's cut count; a count that reaches a new callout shows it.</summary>
    private void Watch()
    {
        for (int s = 0; s < Slots; s++)
            if (_knives[s] != null && _knives[s]!.GameObject.IsDestroyed) _knives[s] = null;
        // The knives in flight right now (several can be): whichever reaches a count calls it.
        Scene.FindObjectsOfType(_found);
        for (int i = 0; i < _found.Count; i++)
        {
            var knife = _found[i];
            if (!knife.thrown || knife.cutCount < Least) continue;
            int slot = SlotOf(knife);
            if (slot < 0 || knife.cutCount <= _called[slot]) continue;
            _called[slot] = knife.cutCount;
            int parts = game?.currentFruit != null ? game.currentFruit.ChildCount : 0;
            var w = WordFor(knife.cutCount, parts);
            if (w != null) Show(w);
        }
        _found.Clear();
    }

    private int SlotOf(KnifeScript knife)
    {
        int free = -1;
        for (int s = 0; s < Slots; s++)
        {
            if (_knives[s] == knife) return s;
            if (_knives[s] == null && free < 0) free = s;
        }
        if (free >= 0)
        {
            _knives[free] = knife;
            _called[free] = 0;
        }
        return free;
    }

    private void Show(string w)
    {
        if (word == null) return;
        if (text != null) text.Text = w;
        _age = 0f;
        word.SetActive(true);
        GetComponent<AudioSource>()?.Play();
    }
}
