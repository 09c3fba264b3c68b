/*
 * Turns progress, clamped to 0..1, into a blend weight; Linear and unlisted values return it
 * unchanged.
 */
namespace Pulp.Engine.Animation;

/// <summary>Easing curves on 0..1.</summary>
public static class Easing
{
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.EaseIn: return t * t * t;
            case Ease.EaseOut: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.EaseInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.BackOut:
            {
                // At t = 0.5, u is -0.5 and the result is about 1.088, beyond the target before it
                // settles at 1.
                const float c1 = 1.70158f, c3 = c1 + 1;
                float u = t - 1;
                return 1 + c3 * u * u * u + c1 * u * u;
            }
            case Ease.Step: return t < 1f ? 0f : 1f;
            default: return t;
        }
    }
}
