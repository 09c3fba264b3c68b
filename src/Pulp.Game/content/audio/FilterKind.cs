namespace Pulp.Game.Content.Audio;

/// <summary>Response shape of a <see cref="Biquad"/>.</summary>
internal enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
}
