using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Game.Fx;

/// <summary>
/// Keeps a refusal message readable: a text handed to <see cref="Hold"/> is put back for <see cref="HoldSeconds"/> over
/// whatever status text other components write every frame. Place it after them in the scene.
/// </summary>
public sealed class StickyMessage : Component
{
    [SceneField] public float HoldSeconds = 2.5f;

    private readonly List<(UiText Label, string Text, float Left)> _held = new();

    /// <summary>
    /// Shows <paramref name="text"/> in <paramref name="label"/> and holds it from now on. A message written from a click
    /// handler needs this: the per-frame status writers run before this component's update and would bury it unseen.
    /// </summary>
    public void Hold(UiText label, string text)
    {
        label.Text = text;
        for (int i = 0; i < _held.Count; i++)
        {
            if (_held[i].Label != label) continue;
            _held[i] = (label, text, HoldSeconds);
            return;
        }
        _held.Add((label, text, HoldSeconds));
    }

    protected override void Update()
    {
        float dt = Scene.Clock.UnscaledDeltaTime;
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            var (label, text, left) = _held[i];
            left -= dt;
            if (left <= 0f)
            {
                _held.RemoveAt(i);
                continue;
            }
            _held[i] = (label, text, left);
            label.Text = text;
        }
    }
}
