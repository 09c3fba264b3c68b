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
        for (int i = 0; i < GameObject.ChildCount; i++)
        {
            var text = GameObject.GetChild(i).GetComponent<UiText>();
            if (text != null) text.Color = text.Color.WithAlpha(alpha);
        }
    }
}
