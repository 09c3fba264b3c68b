namespace Pulp.Game.Content.Audio;

/// <summary>Oscillator shapes. The harmonic ones are band-limited so high notes don't alias.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    /// <summary>Odd harmonics, 1/k: a soft buzzy square.</summary>
    Square,
    /// <summary>All harmonics, 1/k: bright, brassy.</summary>
    Saw,
}
