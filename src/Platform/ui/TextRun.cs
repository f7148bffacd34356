namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Mathematics;

/// <summary>A stretch of a text's plain characters drawn in one colour.</summary>
/// <param name="Start">Index of the first character in <see cref="Text.PlainText"/>.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="Color">The colour to draw them in (the label's colour, or the tag's colour faded with the label's alpha).</param>
public readonly record struct TextRun(int Start, int Length, Color Color);
