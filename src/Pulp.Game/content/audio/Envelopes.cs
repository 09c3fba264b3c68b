namespace Pulp.Game.Content.Audio;

/// <summary>Amplitude shapes over time in seconds since a layer starts.</summary>
internal static class Envelopes
{
    /// <summary>Quick linear rise, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static Func<double, double> Pluck(double attack, double tau) =>
        t => t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// <summary>Smooth rise to full level at <paramref name="peak"/>, smooth fall to zero at <paramref name="duration"/>.</summary>
    public static Func<double, double> Swell(double duration, double peak) =>
        t =>
        {
            if (t < peak)
            {
                double s = Math.Sin(0.5 * Math.PI * t / peak);
                return s * s;
            }
            double c = Math.Cos(0.5 * Math.PI * Math.Min(1.0, (t - peak) / (duration - peak)));
            return c * c;
        };

    /// <summary>Trapezoid: linear attack, flat hold, linear release ending at <paramref name="duration"/>.</summary>
    public static Func<double, double> Hold(double attack, double duration, double release) =>
        t =>
        {
            if (t < attack) return t / attack;
            if (t > duration - release) return Math.Max(0.0, (duration - t) / release);
            return 1.0;
        };
}
