namespace Pulp.Game.Content.Audio;

/// <summary>
/// Second-order IIR filter (RBJ cookbook coefficients). Coefficients can be
/// changed between samples, which is how the sweeping whooshes are made.
/// </summary>
internal struct Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public void Set(FilterKind kind, double frequency, double q, int sampleRate)
    {
        // Keep the corner safely below Nyquist; the sweeps can overshoot.
        double f = Math.Clamp(frequency, 10.0, sampleRate * 0.45);
        double w = 2.0 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2.0 * Math.Max(q, 0.05));
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            default:
                // Band-pass with 0 dB peak gain, so sweeping Q doesn't change loudness much.
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        double a0 = 1 + alpha;
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0;
        _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
