using System.Numerics;

namespace Pulp.Engine.Animation;

/// <summary>
/// Keyframes for one property of one object. <see cref="Path"/> names the target: "" is the animator's own object,
/// "A/B" a descendant by names, "/Root/A" an object from the scene's top level.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, TrackProperty property, params Keyframe[] keys)
    {
        Path = path;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public Keyframe[] Keys { get; }

    public Vector4 Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            float t = span <= 0 ? 1 : (time - a.Time) / span;
            if (Property == TrackProperty.Active) return t >= 1f ? b.Value : a.Value;
            return Vector4.Lerp(a.Value, b.Value, Easing.Apply(a.Ease, t));
        }
        return keys[^1].Value;
    }
}
