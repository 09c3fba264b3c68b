using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;

namespace Pulp.Game.Fx;

/// <summary>
/// When shown, rises, pops in and fades out over its lifetime (the cut label). It never rises above
/// <see cref="CeilingY"/> (the score sits above it), and a label that starts where another one still shows
/// moves down below it, so labels that come together stack instead of piling up.
/// </summary>
public sealed class RiseAndFade : Component
{
    [SceneField] public float RiseMetres = 0.8f;
    [SceneField] public float Duration = 0.9f;
    /// <summary>Highest world height the label's centre reaches.</summary>
    [SceneField] public float CeilingY = 2.8f;
    /// <summary>Room one label takes (metres) when labels stack.</summary>
    [SceneField] public Vector2 Footprint = new(1.3f, 0.55f);

    private readonly List<RiseAndFade> _others = new();

    private float _age;
    private Vector3 _start;
    private bool _running;
    /// <summary>The label's text, whose colours fade with the label.</summary>
    [SceneField] public UiText? text;

    private bool _coloursRead;
    private Color _fill, _outline, _shadow;

    /// <summary>Where the label rose from (after keeping clear of the ceiling and of other labels).</summary>
    public Vector3 StartPosition => _start;

    /// <summary>True once the label has placed itself and while it still shows.</summary>
    public bool Showing => _running && _age < Duration;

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
            _start = Place(Transform.Position);
        }
        _age += Scene.Clock.DeltaTime;
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        float ease = 1f - (1f - t) * (1f - t);
        Transform.Position = _start + new Vector3(0f, RiseMetres * ease, 0f);
        float pop = t < 0.15f ? 0.6f + 0.6f * (t / 0.15f) * 1.2f : 1.12f - 0.12f * MathF.Min(1f, (t - 0.15f) / 0.2f);
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        if (text == null) return;
        if (!_coloursRead)
        {
            _coloursRead = true;
            _fill = text.Color; _outline = text.OutlineColor; _shadow = text.ShadowColor;
        }
        // Fade the outline and shadow with the glyphs, or a fading label leaves a dark ghost behind.
        text.Color = _fill.WithAlpha(_fill.A * alpha);
        text.OutlineColor = _outline.WithAlpha(_outline.A * alpha);
        text.ShadowColor = _shadow.WithAlpha(_shadow.A * alpha);
    }

    /// <summary>Below the ceiling, then down past every showing label it would run into.</summary>
    private Vector3 Place(Vector3 at)
    {
        at.Y = MathF.Min(at.Y, CeilingY - RiseMetres);
        // The labels showing at this moment, wherever they came from: this one settles below them.
        Scene.FindObjectsOfType(_others);
        // Each pass moves below one label in the way; a handful of passes settles any pile that can occur.
        for (int pass = 0; pass < 8; pass++)
        {
            bool moved = false;
            for (int i = 0; i < _others.Count; i++)
            {
                var o = _others[i];
                if (o == this || !o.Showing) continue;
                // In the way: level with the other's path so far. Going below where the other started keeps this one
                // clear all the way up, though it rises faster than the older label ahead of it.
                float now = o.Transform.Position.Y;
                if (MathF.Abs(at.X - o._start.X) < Footprint.X && at.Y < now + Footprint.Y && at.Y > o._start.Y - Footprint.Y)
                {
                    at.Y = o._start.Y - Footprint.Y;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        _others.Clear();
        return at;
    }
}
