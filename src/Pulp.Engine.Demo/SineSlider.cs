using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Demo;

/// <summary>Swings the slider on its object between its ends, once every <see cref="Period"/> seconds.</summary>
[RequiresComponent(typeof(UiSlider))]
public sealed class SineSlider : Component
{
    [SceneField] public float Period = 3f;

    private UiSlider? _slider;

    protected override void Awake() => _slider = GetComponent<UiSlider>();

    protected override void Update()
    {
        if (_slider == null) return;
        float t = 0.5f + 0.5f * MathF.Sin((float)Math.IEEERemainder(Scene.Clock.Time * Math.Tau / Period, Math.Tau));
        _slider.Value = _slider.MinValue + (_slider.MaxValue - _slider.MinValue) * t;
    }
}
