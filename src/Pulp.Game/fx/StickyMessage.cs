using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Game.Fx;

/// <summary>
/// Keeps a refusal message readable: when one of <see cref="Messages"/> appears in a watched label, it is put back
/// for <see cref="HoldSeconds"/> over whatever status text other components write every frame. Place it after them.
/// </summary>
public sealed class StickyMessage : Component
{
    [SceneField] public List<UiText> Labels = new();
    [SceneField] public string[] Messages = Array.Empty<string>();
    [SceneField] public float HoldSeconds = 2.5f;

    private readonly Dictionary<UiText, (string Text, float Left)> _held = new();

    /// <summary>
    /// Shows <paramref name="text"/> in <paramref name="label"/> and holds it from now on. A message written from a click
    /// handler needs this: the per-frame status writers run before this component's update and would bury it unseen.
    /// </summary>
    public void Hold(UiText label, string text)
    {
        label.Text = text;
        _held[label] = (text, HoldSeconds);
    }

    protected override void Update()
    {
        float dt = Scene.Clock.UnscaledDeltaTime;
        for (int i = 0; i < Labels.Count; i++)
        {
            var label = Labels[i];
            if (Array.IndexOf(Messages, label.Text) >= 0)
            {
                if (!_held.TryGetValue(label, out var h) || h.Text != label.Text || h.Left <= 0) _held[label] = (label.Text, HoldSeconds);
                continue;
            }
            if (_held.TryGetValue(label, out var held) && held.Left > 0)
            {
                held.Left -= dt;
                _held[label] = held;
                if (held.Left > 0) label.Text = held.Text;
            }
        }
    }
}
