namespace HazardRide.Platform.Audio.Synth;

/// <summary>Which part of the spectrum a <see cref="BiquadFilter"/> lets through.</summary>
public enum FilterType { None, LowPass, HighPass, BandPass }
