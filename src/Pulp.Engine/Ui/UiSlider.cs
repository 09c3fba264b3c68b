using Pulp.Engine.Core;
using Pulp.Engine.Rendering;

namespace Pulp.Engine.Ui;

/// <summary>A bar showing a value in a range; the value given is clamped to the range. Drawn as a track and a fill.</summary>
[RequiresComponent(typeof(UiRect))]
public sealed class UiSlider : Component
{
    [SceneField] public float MinValue;
    [SceneField] public float MaxValue = 1f;
    [SceneField] public Sprite? Track;
    [SceneField] public Sprite? Fill;
    [SceneField] public Color FillColor = Color.White;
    /// <summary>Inset of the fill inside the track, in pixels.</summary>
    [SceneField] public float FillInset = 4f;
    [SceneField] private float _value;

    public float Value
    {
        get => _value;
        set => _value = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
    }

    /// <summary>Value as a fraction of the range, 0..1.</summary>
    public float Normalized => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
}
