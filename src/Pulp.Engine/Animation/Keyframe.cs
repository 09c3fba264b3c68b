using System.Numerics;

namespace Pulp.Engine.Animation;

/// <summary>A value at a time; <see cref="Ease"/> shapes the way towards the next keyframe.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, Ease Ease = Ease.Linear)
{
    public static Keyframe Of(float time, float x, Ease ease = Ease.Linear) => new(time, new Vector4(x, 0, 0, 0), ease);

    public static Keyframe Of(float time, float x, float y, float z = 0, Ease ease = Ease.Linear) => new(time, new Vector4(x, y, z, 0), ease);
}
