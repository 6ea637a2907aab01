namespace ChopBelt.Engine.Audio;

/// <summary>
/// A second-order filter section (direct form II transposed), worked in double precision. The factories give the
/// two stages of the K-weighting of loudness measurement and plain Butterworth high- and low-passes.
/// </summary>
public struct Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        _b0 = b0; _b1 = b1; _b2 = b2; _a1 = a1; _a2 = a2;
        _z1 = _z2 = 0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    public void Reset() => _z1 = _z2 = 0;

    /// <summary>The shelf that models the head: +4 dB above about 1.7 kHz.</summary>
    public static Biquad KShelf(int sampleRate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>The weighting's high-pass near 38 Hz.</summary>
    public static Biquad KHighPass(int sampleRate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / sampleRate);
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>A high-pass with a Butterworth response (Q of 1/√2) unless another Q is given.</summary>
    public static Biquad HighPass(int sampleRate, double hz, double q = 0.7071067811865476)
    {
        double w = 2 * Math.PI * hz / sampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        double a0 = 1 + alpha;
        return new Biquad((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    /// <summary>A low-pass with a Butterworth response (Q of 1/√2) unless another Q is given.</summary>
    public static Biquad LowPass(int sampleRate, double hz, double q = 0.7071067811865476)
    {
        double w = 2 * Math.PI * hz / sampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        double a0 = 1 + alpha;
        return new Biquad((1 - c) / 2 / a0, (1 - c) / a0, (1 - c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }
}
