using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Game.Mixer;

namespace Pulp.Game.Fx;

/// <summary>
/// On the drink: the juice in the glass takes the colour of the fruit that made it. The glass picture stays the one
/// the drink chose; its liquid is a separate white sprite behind it, shaped for that glass and tinted here with the
/// juice colour the mixer's lights were lit in.
/// </summary>
public sealed class JuiceColour : Component
{
    [SceneField] public SpriteRenderer? juice;
    /// <summary>The liquid of each glass picture, in the order of the drink's glass pictures.</summary>
    [SceneField] public Sprite[] glassJuices = Array.Empty<Sprite>();
    /// <summary>The mixer's first indicator light: it shows the last drink's juice colour.</summary>
    [SceneField] public SpriteRenderer? firstLight;

    [SceneField] public MixerScript? mixer;
    private SpriteRenderer? _glass;
    private RandomDrinkSprite? _drink;
    private Sprite? _shownGlass;
    private int _seen = -1;

    protected override void OnEnable()
    {
        _glass ??= GetComponent<SpriteRenderer>();
        _drink ??= GetComponent<RandomDrinkSprite>();
        _seen = -1;
    }

    protected override void Update()
    {
        int served = mixer?.drinksServed ?? 0;
        if (served != _seen)
        {
            _seen = served;
            if (juice != null && firstLight != null) juice.Color = firstLight.Color.WithAlpha(1f);
        }
        var glass = _glass?.Sprite;
        if (glass == _shownGlass || juice == null || _drink == null) return;
        _shownGlass = glass;
        int i = Array.IndexOf(_drink.DrinkGlass, glass);
        juice.Sprite = i >= 0 && i < glassJuices.Length ? glassJuices[i] : null;
    }
}
