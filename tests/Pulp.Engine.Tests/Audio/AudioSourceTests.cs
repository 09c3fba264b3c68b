/*
 * Checks when an AudioSource's play request reaches the audio output, and at what volume. Scenes
 * are built with a speaker and usually a listener, a RecordingAudioOutput is then attached to the
 * runtime, and the sounds it recorded are compared after a call to Play, a change of visibility or
 * a button tap. The output is attached only once the scene exists, so a sound meant to be recorded
 * must start after that.
 */
using Pulp.Engine.Audio;
using Pulp.Engine.Tests.Ui;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static readonly AudioClip Blip = new("blip", new short[] { 0, 1000, -1000, 0 });

    [Theory]
    [InlineData("enabled", 1f, 1f, 1f)]
    [InlineData("enabled", 0.5f, 0.8f, 0.4f)]
    [InlineData("none", 1f, 1f, -1f)]
    [InlineData("disabled", 1f, 1f, -1f)]
    [InlineData("hidden", 1f, 1f, -1f)]
    [InlineData("enabled", 0f, 1f, -1f)]
    [InlineData("enabled", 1f, 0f, -1f)]
    public void A_sound_is_heard_only_with_an_enabled_listener_and_some_volume(
        string listener, float sourceVolume, float listenerVolume, float heardAt)
    {
        var output = new RecordingAudioOutput();
        using var t = new TestScene(s =>
        {
            var source = s.CreateObject("Speaker").AddComponent<AudioSource>();
            source.Clip = Blip;
            source.Volume = sourceVolume;
            // Leaves the scene without any listener at all.
            if (listener == "none") return;
            var ears = s.CreateObject("Ears");
            var l = ears.AddComponent<AudioListener>();
            if (listener == "disabled") l.Enabled = false;
            if (listener == "hidden") ears.SetActive(false);
        });
        t.Runtime.Audio = output;
        t.Runtime.ListenerVolume = listenerVolume;
        t.Step(1);

        var speaker = t.Get<AudioSource>("Speaker");
        speaker.Play();

        // The request is counted and stamped with its frame in every case, heard or not.
        Assert.Equal(1, speaker.PlayCount);
        Assert.Equal(t.Runtime.FrameNumber, speaker.LastPlayFrame);
        // A negative heardAt marks the silent cases, a volume of zero on either side among them.
        if (heardAt < 0) Assert.Empty(output.Played);
        else
        {
            var (clip, volume) = Assert.Single(output.Played);
            Assert.Same(Blip, clip);
            // The two volumes multiply: 0.5 × 0.8 = 0.4.
            Assert.Equal(heardAt, volume, 1e-6f);
        }
    }

    [Fact]
    public void A_source_without_a_clip_counts_the_request_but_plays_nothing()
    {
        var output = new RecordingAudioOutput();
        using var t = new TestScene(s =>
        {
            s.CreateObject("Speaker").AddComponent<AudioSource>();
            s.CreateObject("Ears").AddComponent<AudioListener>();
        });
        t.Runtime.Audio = output;
        t.Get<AudioSource>("Speaker").Play();
        Assert.Equal(1, t.Get<AudioSource>("Speaker").PlayCount);
        Assert.Empty(output.Played);
    }

    [Fact]
    public void Play_on_enable_plays_each_time_the_object_shows()
    {
        var output = new RecordingAudioOutput();
        using var t = new TestScene(s =>
        {
            s.CreateObject("Ears").AddComponent<AudioListener>();
            var jingle = s.CreateObject("Jingle");
            var source = jingle.AddComponent<AudioSource>();
            source.Clip = Blip;
            source.PlayOnEnable = true;
            // Hidden during the build, so the first showing comes after the output is attached.
            // Two showings then make two sounds, and the hiding between them makes none.
            jingle.SetActive(false);
        });
        t.Runtime.Audio = output;
        var jingle = t.Get("Jingle");
        jingle.SetActive(true);
        jingle.SetActive(false);
        jingle.SetActive(true);
        Assert.Equal(2, output.Played.Count);
    }

    [Fact]
    public void A_button_click_plays_its_click_sound()
    {
        var output = new RecordingAudioOutput();
        // Filled in by the build callback, which has run by the time the TestScene constructor
        // returns, so the tap below can use it.
        UiButton? button = null;
        using var t = new TestScene(s =>
        {
            s.CreateObject("Ears").AddComponent<AudioListener>();
            button = UiBuild.Button(s, UiBuild.Canvas(s), "Button", 0, 0);
            // The source has no PlayOnEnable set, so the single recorded sound can only come from
            // the tap through ClickSound.
            var sound = button.GameObject.AddComponent<AudioSource>();
            sound.Clip = Blip;
            button.ClickSound = sound;
        });
        t.Runtime.Audio = output;
        t.Tap(UiBuild.CenterOf(button!));
        Assert.Single(output.Played);
    }
}
