/*
 * Checks the game's sound clips by measurement: length, level, offset, quiet edges, direction of
 * pitch and difference from one another. Clips are found by reflection on the static properties of
 * GameSounds, either listed by ClipProperties or fetched by name through Get. ClipAnalysis does
 * the measuring, and the limits here are shares of full scale, seconds or ratios.
 */
using System.Reflection;
using Pulp.Engine.Audio;
using Pulp.Game.Content;

namespace Pulp.Game.Tests.Content;

public class GameSoundsTests
{
    /// <summary>
    /// Feeds the theories from the properties themselves, so a newly added clip is tested without
    /// being listed here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var p in ClipProperties()) data.Add(p.Name);
        return data;
    }

    /// <summary>
    /// Lengths are in seconds. These names are written by hand, so a new clip needs its own row.
    /// </summary>
    [Theory]
    [InlineData("Throw", 0.2, 0.3)]
    [InlineData("Cut", 0.15, 0.25)]
    [InlineData("Splash", 0.28, 0.42)]
    [InlineData("Mixer", 0.55, 0.85)]
    [InlineData("Miss", 0.35, 0.55)]
    [InlineData("Fail", 0.65, 0.95)]
    [InlineData("Click", 0.03, 0.07)]
    [InlineData("Coin", 0.24, 0.36)]
    [InlineData("Purchase", 0.48, 0.72)]
    [InlineData("Refuse", 0.2, 0.3)]
    [InlineData("LevelComplete", 0.8, 1.2)]
    [InlineData("Drink", 0.24, 0.36)]
    public void Clip_has_expected_length(string name, double min, double max)
    {
        var clip = Get(name);
        Assert.NotEmpty(clip.Samples);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Duration, min, max);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_is_normalised_without_clipping(string name)
    {
        double peak = ClipAnalysis.Peak(Get(name));
        // The lower bound catches a clip left too quiet, the upper one keeps headroom below full
        // scale.
        Assert.True(peak > 0.3 && peak <= 0.95, $"{name} peak {peak:F3}");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_has_no_dc_offset(string name)
    {
        var clip = Get(name);
        Assert.InRange(ClipAnalysis.Mean(clip), -0.005, 0.005);
        // Also per quarter: a slow drift can cancel out over the whole clip.
        int q = clip.Samples.Length / 4;
        // A clip at +0.04 in one quarter and -0.04 in another averages zero but fails here. The
        // limit is wider than for the whole clip because a short stretch may hold part of a wave.
        for (int i = 0; i < 4; i++)
            Assert.InRange(ClipAnalysis.Mean(clip, i * q, q), -0.03, 0.03);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Clip_starts_and_ends_in_silence(string name)
    {
        var clip = Get(name);
        // 44 samples at 44100 Hz.
        int ms = clip.SampleRate / 1000;
        Assert.InRange(Math.Abs(clip.Samples[0]) / (double)short.MaxValue, 0, 0.005);
        Assert.InRange(Math.Abs(clip.Samples[^1]) / (double)short.MaxValue, 0, 0.005);
        // The last millisecond must already be near-silent, or playback ends on a click.
        Assert.InRange(ClipAnalysis.Rms(clip, clip.Samples.Length - ms, ms), 0, 0.02);
        // The start is measured over 11 samples and with a looser limit, which leaves room for a
        // sharp attack.
        Assert.InRange(ClipAnalysis.Rms(clip, 0, ms / 4), 0, 0.05);
    }

    /// <summary>
    /// Pitch is judged by the spectral centroid of each half, with a 5% margin: from 1000 Hz a
    /// rising clip must pass 1050 and a falling one must drop below 950.
    /// </summary>
    [Theory]
    [InlineData("Throw", true)]
    [InlineData("Mixer", true)]
    [InlineData("Purchase", true)]
    [InlineData("Cut", false)]
    [InlineData("Splash", false)]
    [InlineData("Fail", false)]
    public void Clip_pitch_moves_the_right_way(string name, bool rising)
    {
        var clip = Get(name);
        int n = clip.Samples.Length;
        double first = ClipAnalysis.SpectralCentroid(clip, 0, n / 2);
        double second = ClipAnalysis.SpectralCentroid(clip, n / 2, n);
        if (rising)
            Assert.True(second > first * 1.05, $"{name}: {first:F0} Hz then {second:F0} Hz");
        else
            Assert.True(second < first * 0.95, $"{name}: {first:F0} Hz then {second:F0} Hz");
    }

    [Fact]
    public void Clips_sound_different_from_each_other()
    {
        var clips = GameSounds.All;
        // Equal counts catch a clip that has a property but was not added to All, which the pair
        // loop would miss.
        Assert.Equal(ClipProperties().Length, clips.Count);
        for (int i = 0; i < clips.Count; i++)
        {
            for (int j = i + 1; j < clips.Count; j++)
            {
                double d = Distance(clips[i], clips[j]);
                Assert.True(d > 0.25, $"{clips[i].Name} and {clips[j].Name} are too alike ({d:F2})");
            }
        }
    }

    /// <summary>
    /// Reading a property twice must give the same instance, so a getter that builds a new clip on
    /// each read fails here.
    /// </summary>
    [Fact]
    public void Clips_are_built_once_and_named_uniquely()
    {
        var names = new HashSet<string>();
        foreach (var p in ClipProperties())
        {
            var clip = (AudioClip)p.GetValue(null)!;
            Assert.Same(clip, p.GetValue(null));
            Assert.Contains(clip, GameSounds.All);
            Assert.True(names.Add(clip.Name), $"duplicate name {clip.Name}");
        }
    }

    // Loudness shape over time plus brightness (in octaves) plus length: different sounds differ in at least one.
    private static double Distance(AudioClip a, AudioClip b)
    {
        var pa = ClipAnalysis.RmsProfile(a, 8);
        var pb = ClipAnalysis.RmsProfile(b, 8);
        double sum = 0;
        for (int k = 0; k < pa.Length; k++) sum += (pa[k] - pb[k]) * (pa[k] - pb[k]);
        double ca = ClipAnalysis.SpectralCentroid(a, 0, a.Samples.Length);
        double cb = ClipAnalysis.SpectralCentroid(b, 0, b.Samples.Length);
        // The three differences add up, so one strong difference is enough: centroids of 440 and
        // 880 Hz are an octave apart and give 1.0, well over the 0.25 asked for.
        return Math.Sqrt(sum) + Math.Abs(Math.Log2(ca / cb)) + Math.Abs(a.Duration - b.Duration);
    }

    /// <summary>
    /// The type filter leaves out All, which is a collection and not a clip.
    /// </summary>
    private static PropertyInfo[] ClipProperties() =>
        typeof(GameSounds).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(AudioClip))
            .ToArray();

    /// <summary>
    /// A misspelt name in a test row fails with that name instead of a null reference.
    /// </summary>
    private static AudioClip Get(string name) =>
        (AudioClip)(typeof(GameSounds).GetProperty(name, BindingFlags.Public | BindingFlags.Static)?.GetValue(null)
            ?? throw new ArgumentException($"no clip {name}"));
}
