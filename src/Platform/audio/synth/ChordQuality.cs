namespace HazardRide.Platform.Audio.Synth;

/// <summary>The kinds of chord <see cref="Chord"/> builds.</summary>
public enum ChordQuality { Major, Minor, Diminished, Augmented, Sus2, Sus4, Major7, Minor7, Dominant7, Power }
