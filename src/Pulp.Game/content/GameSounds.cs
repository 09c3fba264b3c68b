using Pulp.Engine.Audio;
using Pulp.Game.Content.Audio;

namespace Pulp.Game.Content;

/// <summary>
/// The game's sound effects, synthesised in code so there are no sound files to
/// ship or license. Each clip is built on first use and then shared; noise comes
/// from a fixed seed per clip, so a clip is identical on every run.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> LazyThrow = new(BuildThrow);
    private static readonly Lazy<AudioClip> LazyCut = new(BuildCut);
    private static readonly Lazy<AudioClip> LazySplash = new(BuildSplash);
    private static readonly Lazy<AudioClip> LazyMixer = new(BuildMixer);
    private static readonly Lazy<AudioClip> LazyMiss = new(BuildMiss);
    private static readonly Lazy<AudioClip> LazyFail = new(BuildFail);
    private static readonly Lazy<AudioClip> LazyClick = new(BuildClick);
    private static readonly Lazy<AudioClip> LazyCoin = new(BuildCoin);
    private static readonly Lazy<AudioClip> LazyPurchase = new(BuildPurchase);
    private static readonly Lazy<AudioClip> LazyRefuse = new(BuildRefuse);
    private static readonly Lazy<AudioClip> LazyLevelComplete = new(BuildLevelComplete);
    private static readonly Lazy<AudioClip> LazyDrink = new(BuildDrink);
    private static readonly Lazy<AudioClip> LazyCallout = new(BuildCallout);
    private static readonly Lazy<AudioClip>[] Lazies =
    [
        LazyThrow, LazyCut, LazySplash, LazyMixer, LazyMiss, LazyFail, LazyClick, LazyCoin, LazyPurchase, LazyRefuse, LazyLevelComplete, LazyDrink, LazyCallout,
    ];
    private static readonly Lazy<AudioClip[]> LazyAll = new(() => Array.ConvertAll(Lazies, static clip => clip.Value));

    /// <summary>Knife leaving the hand: airy whoosh rising in pitch.</summary>
    public static AudioClip Throw => LazyThrow.Value;

    /// <summary>Knife through fruit: crisp transient plus a short wet squelch.</summary>
    public static AudioClip Cut => LazyCut.Value;

    /// <summary>A piece landing in the mixer: wet splash with bubbles.</summary>
    public static AudioClip Splash => LazySplash.Value;

    /// <summary>The blender spinning up.</summary>
    public static AudioClip Mixer => LazyMixer.Value;

    /// <summary>Knife bouncing off: dull thud and a low falling buzz.</summary>
    public static AudioClip Miss => LazyMiss.Value;

    /// <summary>Run over: three sad descending notes.</summary>
    public static AudioClip Fail => LazyFail.Value;

    /// <summary>Soft UI tick for buttons.</summary>
    public static AudioClip Click => LazyClick.Value;

    /// <summary>Coin earned: bright two-tone ding.</summary>
    public static AudioClip Coin => LazyCoin.Value;

    /// <summary>Shop purchase: sparkly rising arpeggio.</summary>
    public static AudioClip Purchase => LazyPurchase.Value;

    /// <summary>Shop refusal (not enough coins): short low double buzz.</summary>
    public static AudioClip Refuse => LazyRefuse.Value;

    /// <summary>Level done: happy arpeggio into a held chord.</summary>
    public static AudioClip LevelComplete => LazyLevelComplete.Value;

    /// <summary>A drink served: slurp ending in a pop.</summary>
    public static AudioClip Drink => LazyDrink.Value;

    /// <summary>Several parts in one throw: a swooping riser that lands on a bright stab.</summary>
    public static AudioClip Callout => LazyCallout.Value;

    /// <summary>Every clip, for preloading into a player.</summary>
    public static IReadOnlyList<AudioClip> All => LazyAll.Value;

    /// <summary>
    /// Starts building every clip on the thread pool, each on its own, and returns at once. Synthesis is about half of
    /// building the scene; started at launch it runs alongside opening the store and the window, and whatever the scene
    /// asks for before it is done simply waits for that one clip.
    /// </summary>
    public static Task Prewarm() => Task.Run(() => Parallel.ForEach(Lazies, static clip => _ = clip.Value));


    private static AudioClip BuildThrow()
    {
        var s = new SynthBuffer(0.25, seed: 101);
        s.Noise(0, 0.25, 1.0, FilterKind.BandPass, 450, 3200, 1.8, Envelopes.Swell(0.25, 0.15));
        s.Noise(0.03, 0.22, 0.45, FilterKind.BandPass, 900, 5200, 3.0, Envelopes.Swell(0.22, 0.14));
        s.Filter(0, 0.25, FilterKind.LowPass, 7000, 0.7);
        return s.ToClip("throw");
    }

    private static AudioClip BuildCut()
    {
        var s = new SynthBuffer(0.2, seed: 202);
        // The "snick": a very short burst of bright noise.
        s.Noise(0, 0.05, 1.1, FilterKind.HighPass, 3500, 5000, 0.7, Envelopes.Pluck(0.0008, 0.01));
        // The juicy part: a falling, wobbling tone with a wet noise band over it.
        var pitch = SynthBuffer.Glide(640, 230, 0.16);
        s.Tone(0.012, 0.18, t => pitch(t) * (1 + 0.07 * Math.Sin(2 * Math.PI * 32 * t)), 0.55, Waveform.Triangle, Envelopes.Pluck(0.004, 0.05));
        s.Noise(0.01, 0.17, 0.6, FilterKind.BandPass, 1500, 550, 4.0, Envelopes.Pluck(0.005, 0.045));
        return s.ToClip("cut");
    }

    private static AudioClip BuildSplash()
    {
        var s = new SynthBuffer(0.35, seed: 303);
        s.Noise(0, 0.35, 0.9, FilterKind.LowPass, 2600, 700, 0.7, Envelopes.Pluck(0.004, 0.08));
        s.Noise(0, 0.25, 0.6, FilterKind.BandPass, 1900, 900, 2.0, Envelopes.Pluck(0.002, 0.045));
        // Bubbles rise in pitch as they shrink; that upward chirp is what reads as "wet".
        for (int i = 0; i < 8; i++)
        {
            double start = 0.02 + s.Random.NextDouble() * 0.24;
            double f0 = 450 + s.Random.NextDouble() * 850;
            double amp = 0.22 + s.Random.NextDouble() * 0.18;
            s.Tone(start, 0.05, SynthBuffer.Glide(f0, f0 * 1.6, 0.04), amp, Waveform.Sine, Envelopes.Pluck(0.002, 0.016));
        }
        return s.ToClip("splash");
    }

    private static AudioClip BuildMixer()
    {
        const double length = 0.7;
        var s = new SynthBuffer(length, seed: 404);
        var motor = SynthBuffer.Glide(70, 160, length);
        Func<double, double> wobble = t => motor(t) * (1 + 0.015 * Math.Sin(2 * Math.PI * 9 * t));
        var body = Envelopes.Hold(0.08, length, 0.12);
        s.Tone(0, length, wobble, 0.5, Waveform.Saw, body);
        s.Tone(0, length, t => wobble(t) * 2.01, 0.18, Waveform.Square, body);
        // Blades chopping the air: noise pulsed at a rate that climbs with the motor.
        s.Noise(0, length, 0.7, FilterKind.BandPass, 600, 1700, 3.0, t =>
        {
            double pulse = 0.55 + 0.45 * Math.Sin(2 * Math.PI * (18 * t + 16 * t * t));
            return body(t) * pulse;
        });
        s.Filter(0, length, FilterKind.LowPass, 3500, 0.7);
        return s.ToClip("mixer");
    }

    private static AudioClip BuildMiss()
    {
        var s = new SynthBuffer(0.45, seed: 505);
        s.Tone(0, 0.2, SynthBuffer.Glide(130, 45, 0.15), 1.0, Waveform.Sine, Envelopes.Pluck(0.002, 0.06));
        s.Noise(0, 0.06, 0.8, FilterKind.LowPass, 450, 300, 0.7, Envelopes.Pluck(0.001, 0.015));
        s.Tone(0.06, 0.39, SynthBuffer.Glide(150, 72, 0.35), 0.38, Waveform.Square, Envelopes.Swell(0.39, 0.05));
        s.Filter(0, 0.45, FilterKind.LowPass, 1200, 0.7);
        return s.ToClip("miss");
    }

    private static AudioClip BuildFail()
    {
        var s = new SynthBuffer(0.8, seed: 606);
        // G4, E-flat4, C4: a falling minor triad, the last note held and wavering.
        double[] notes = [67, 63, 60];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = SynthBuffer.Midi(notes[i]);
            double start = i * 0.2;
            if (i < notes.Length - 1)
            {
                var env = Envelopes.Pluck(0.012, 0.22);
                s.Tone(start, 0.2, f, 0.6, Waveform.Triangle, env);
                s.Tone(start, 0.2, f, 0.12, Waveform.Square, env);
            }
            else
            {
                const double last = 0.4;
                Func<double, double> sag = t => f * (1 - 0.012 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.1) - 0.02 * t);
                var env = Envelopes.Swell(last, 0.03);
                s.Tone(start, last, sag, 0.6, Waveform.Triangle, env);
                s.Tone(start, last, sag, 0.12, Waveform.Square, env);
            }
        }
        s.Filter(0, 0.8, FilterKind.LowPass, 2500, 0.7);
        return s.ToClip("fail");
    }

    private static AudioClip BuildClick()
    {
        var s = new SynthBuffer(0.05, seed: 707);
        s.Tone(0, 0.035, SynthBuffer.Glide(1500, 1100, 0.03), 1.0, Waveform.Sine, Envelopes.Pluck(0.0006, 0.006));
        s.Noise(0, 0.012, 0.3, FilterKind.BandPass, 3000, 3000, 1.0, Envelopes.Pluck(0.0004, 0.002));
        s.Filter(0, 0.05, FilterKind.LowPass, 6000, 0.7);
        return s.ToClip("click");
    }

    private static AudioClip BuildCoin()
    {
        var s = new SynthBuffer(0.3, seed: 808);
        // The first note is damped (not cut) as the second strikes, so there is no click between them.
        var first = Envelopes.Pluck(0.002, 0.08);
        Ding(s, 0, 0.1, SynthBuffer.Midi(83), t => first(t) * Math.Clamp(1 - (t - 0.07) / 0.02, 0, 1));
        Ding(s, 0.07, 0.23, SynthBuffer.Midi(88), Envelopes.Pluck(0.002, 0.11));
        return s.ToClip("coin");
    }

    private static AudioClip BuildPurchase()
    {
        const double length = 0.6;
        var s = new SynthBuffer(length, seed: 909);
        double[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            double start = i * 0.07;
            Bell(s, start, length - start, SynthBuffer.Midi(notes[i]), 0.5, 0.13);
        }
        // Glitter: tiny high pings scattered over the tail.
        for (int i = 0; i < 7; i++)
        {
            double start = 0.05 + s.Random.NextDouble() * 0.4;
            double f = 3000 + s.Random.NextDouble() * 2500;
            s.Tone(start, 0.05, f, 0.1, Waveform.Sine, Envelopes.Pluck(0.001, 0.015));
        }
        s.Noise(0.02, 0.5, 0.12, FilterKind.HighPass, 6000, 7000, 0.7, t => Envelopes.Swell(0.5, 0.15)(t) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 23 * t)));
        return s.ToClip("purchase");
    }

    private static AudioClip BuildRefuse()
    {
        var s = new SynthBuffer(0.25, seed: 1010);
        for (int i = 0; i < 2; i++)
        {
            double start = i * 0.13;
            var env = Envelopes.Hold(0.005, 0.1, 0.035);
            // Two slightly detuned squares beat against each other: a rough "nope".
            s.Tone(start, 0.1, 110, 0.5, Waveform.Square, env);
            s.Tone(start, 0.1, 116.5, 0.35, Waveform.Square, env);
        }
        s.Filter(0, 0.25, FilterKind.LowPass, 1500, 0.7);
        return s.ToClip("refuse");
    }

    private static AudioClip BuildLevelComplete()
    {
        const double length = 1.0;
        var s = new SynthBuffer(length, seed: 1111);
        double[] run = [72, 76, 79];
        for (int i = 0; i < run.Length; i++)
            Brass(s, i * 0.12, 0.14, SynthBuffer.Midi(run[i]), Envelopes.Pluck(0.008, 0.12), 0.0);

        // The held C major chord, top note with a little vibrato.
        const double chordStart = 0.38;
        const double chord = length - chordStart;
        var hold = Envelopes.Swell(chord, 0.03);
        Brass(s, chordStart, chord, SynthBuffer.Midi(84), hold, 0.006);
        Brass(s, chordStart, chord, SynthBuffer.Midi(79), t => 0.6 * hold(t), 0.0);
        Brass(s, chordStart, chord, SynthBuffer.Midi(76), t => 0.5 * hold(t), 0.0);
        Bell(s, chordStart, chord, SynthBuffer.Midi(96), 0.18, 0.2);
        s.Filter(0, length, FilterKind.LowPass, 5000, 0.7);
        return s.ToClip("level_complete");
    }

    private static AudioClip BuildDrink()
    {
        var s = new SynthBuffer(0.3, seed: 1212);
        // Slurp: a narrow resonance sliding up (the straw emptying), gurgling as it goes.
        var swell = Envelopes.Swell(0.2, 0.12);
        s.Noise(0, 0.2, 5.0, FilterKind.BandPass, 400, 1800, 6.0, t =>
        {
            double g = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 28 * t);
            return swell(t) * g * g;
        });
        // Pop: a quick upward bloop as the straw lets go.
        s.Tone(0.2, 0.07, SynthBuffer.Glide(350, 1100, 0.03), 0.9, Waveform.Sine, Envelopes.Pluck(0.001, 0.016));
        return s.ToClip("drink");
    }

    private static AudioClip BuildCallout()
    {
        const double length = 0.7;
        var s = new SynthBuffer(length, seed: 1313);
        // A quick upward sweep: the "whoa" before the word lands.
        s.Tone(0, 0.16, SynthBuffer.Glide(220, 880, 0.16), 0.35, Waveform.Saw, Envelopes.Swell(0.16, 0.13));
        s.Noise(0, 0.16, 0.25, FilterKind.BandPass, 800, 5000, 1.5, Envelopes.Swell(0.16, 0.13));
        // The stab: a major chord hit an octave up, with a bell on top that rings out.
        const double hit = 0.15;
        var stab = Envelopes.Pluck(0.004, 0.16);
        Brass(s, hit, length - hit, SynthBuffer.Midi(79), stab, 0.0);
        Brass(s, hit, length - hit, SynthBuffer.Midi(83), t => 0.7 * stab(t), 0.0);
        Brass(s, hit, length - hit, SynthBuffer.Midi(86), t => 0.6 * stab(t), 0.0);
        Bell(s, hit, length - hit, SynthBuffer.Midi(98), 0.3, 0.22);
        s.Filter(0, length, FilterKind.LowPass, 6000, 0.7);
        return s.ToClip("callout");
    }

    private static void Ding(SynthBuffer s, double start, double duration, double f, Func<double, double> env)
    {
        s.Tone(start, duration, f, 0.6, Waveform.Sine, env);
        s.Tone(start, duration, f * 2, 0.18, Waveform.Sine, env);
        s.Tone(start, duration, f * 3, 0.06, Waveform.Sine, t => env(t) * env(t));
    }

    private static void Bell(SynthBuffer s, double start, double duration, double f, double amplitude, double tau)
    {
        s.Tone(start, duration, f, amplitude, Waveform.Sine, Envelopes.Pluck(0.002, tau));
        s.Tone(start, duration, f * 2.0, amplitude * 0.35, Waveform.Sine, Envelopes.Pluck(0.002, tau * 0.7));
        // Slightly inharmonic upper partial: the metallic shimmer of a bell.
        s.Tone(start, duration, f * 4.07, amplitude * 0.12, Waveform.Sine, Envelopes.Pluck(0.001, tau * 0.35));
    }

    private static void Brass(SynthBuffer s, double start, double duration, double f, Func<double, double> env, double vibrato)
    {
        Func<double, double> pitch = vibrato > 0
            ? t => f * (1 + vibrato * Math.Sin(2 * Math.PI * 6 * t) * Math.Min(1, t / 0.15))
            : _ => f;
        s.Tone(start, duration, pitch, 0.3, Waveform.Saw, env);
        s.Tone(start, duration, pitch, 0.4, Waveform.Triangle, env);
    }
}
