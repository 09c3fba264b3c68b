/*
 * Gathers what an animator plays; Track and Event append and return the same clip, so one chained
 * expression can build it whole. Neither sorts nor checks times, and track evaluation walks the
 * keys in the order given, so pass them ascending.
 */
namespace Pulp.Engine.Animation;

/// <summary>Tracks and events over a length of time; a looping clip wraps around.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip Track(string path, TrackProperty property, params Keyframe[] keys)
    {
        Tracks.Add(new AnimationTrack(path, property, keys));
        return this;
    }

    public AnimationClip Event(float time, string method)
    {
        Events.Add(new AnimationEvent(time, method));
        return this;
    }
}
