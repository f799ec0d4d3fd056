namespace Haymaker.Engine;

/// <summary>What an <see cref="Oscillator"/> produces.</summary>
public enum Waveform
{
    Sine,
    /// <summary>Pulse wave; the oscillator's pulse width sets the duty (0.5 is a plain square).</summary>
    Square,
    Saw,
    Triangle,
    WhiteNoise,
    PinkNoise,
}
