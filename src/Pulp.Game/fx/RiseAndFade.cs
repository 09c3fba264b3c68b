using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Game.Fx;

/// <summary>When shown, rises, pops in and fades out over its lifetime (the cut label).</summary>
public sealed class RiseAndFade : Component
{
    [SceneField] public float RiseMetres = 1.1f;
    [SceneField] public float Duration = 0.9f;

    private float _age;
    private Vector3 _start;
    private bool _running;
    private UiText? _text;
    private Color _fill, _outline, _shadow;

    protected override void OnEnable()
    {
        _age = 0;
        _running = false;
    }

    protected override void Update()
    {
        if (!_running)
        {
            _running = true;
            _start = Transform.Position;
        }
        _age += Scene.Clock.DeltaTime;
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        float ease = 1f - (1f - t) * (1f - t);
        Transform.Position = _start + new Vector3(0f, RiseMetres * ease, 0f);
        float pop = t < 0.15f ? 0.6f + 0.6f * (t / 0.15f) * 1.2f : 1.12f - 0.12f * MathF.Min(1f, (t - 0.15f) / 0.2f);
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        if (_text == null && GameObject.ChildCount > 0)
        {
            _text = GameObject.GetChild(0).GetComponent<UiText>();
            if (_text != null) { _fill = _text.Color; _outline = _text.OutlineColor; _shadow = _text.ShadowColor; }
        }
        if (_text != null)
        {
            // Fade the outline and shadow with the glyphs, or a fading label leaves a dark ghost behind.
            _text.Color = _fill.WithAlpha(_fill.A * alpha);
            _text.OutlineColor = _outline.WithAlpha(_outline.A * alpha);
            _text.ShadowColor = _shadow.WithAlpha(_shadow.A * alpha);
        }
    }
}
