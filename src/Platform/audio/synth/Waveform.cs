namespace HazardRide.Platform.Audio.Synth;

/// <summary>The basic shapes an instrument's oscillator makes.</summary>
public enum Waveform
{
    Sine,
    /// <summary>Pulse wave; its duty cycle is the instrument's <see cref="Instrument.Duty"/>.</summary>
    Square,
    /// <summary>Rising sawtooth.</summary>
    Saw,
    Triangle,
    /// <summary>White noise (pitch ignored; shape it with a filter).</summary>
    Noise,
    /// <summary>Brown noise, a deep rumble (wind, engines, the tail of an explosion; pitch ignored).</summary>
    BrownNoise,
}
