namespace Howlwood.Game.Content;

/// <summary>
/// A sine made by turning a phasor a fixed angle each sample, much cheaper than a sine call per
/// sample, with its gains into the two channels.
/// </summary>
internal struct Oscillator
{
    public readonly float ToLeft;
    public readonly float ToRight;

    private readonly double turnCos;
    private readonly double turnSin;
    private double re;
    private double im;

    public Oscillator(float frequency, float phase, float toLeft, float toRight)
    {
        double step = 2 * Math.PI * frequency / MusicComposer.SampleRate;
        turnCos = Math.Cos(step);
        turnSin = Math.Sin(step);
        re = Math.Cos(phase);
        im = Math.Sin(phase);
        ToLeft = toLeft;
        ToRight = toRight;
    }

    public float Next()
    {
        float sample = (float)im;
        double nextRe = (re * turnCos) - (im * turnSin);
        im = (re * turnSin) + (im * turnCos);
        re = nextRe;
        return sample;
    }

    /// <summary>Puts the phasor back on the unit circle; rounding makes it drift over many turns.</summary>
    public void Renormalise()
    {
        double length = Math.Sqrt((re * re) + (im * im));
        re /= length;
        im /= length;
    }
}
