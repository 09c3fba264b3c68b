using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Game.Ui;

/// <summary>A short line over everything that says what just happened ("Progress erased…"), gone after a while.</summary>
public sealed class Toast : Component
{
    [SceneField] public GameObject? card;
    [SceneField] public UiText? text;
    [SceneField] public float seconds = 4f;

    private float _left;

    public bool Showing => card != null && card.ActiveSelf;

    public void Show(string words)
    {
        if (text != null) text.Text = words;
        _left = seconds;
        card?.SetActive(true);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Scene.Clock.UnscaledDeltaTime;
        if (_left <= 0f) card?.SetActive(false);
    }
}
