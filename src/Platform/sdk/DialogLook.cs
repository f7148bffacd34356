namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Mathematics;

/// <summary>
/// How the in-game popups look: colours, sizes and the click sound. The game hands over its own
/// palette so the popups sit in its style; these defaults are a plain light card.
/// </summary>
public sealed class DialogLook
{
    /// <summary>Covers the game behind an open popup.</summary>
    public Color Shade { get; init; } = new(0f, 0f, 0f, 0.6f);
    public Color Card { get; init; } = new(0.97f, 0.97f, 0.97f);
    public Color TitleBand { get; init; } = new(0.25f, 0.45f, 0.80f);
    public Color TitleText { get; init; } = Color.white;
    public Color MessageText { get; init; } = new(0.1f, 0.1f, 0.1f);
    public Color ButtonText { get; init; } = Color.white;
    /// <summary>Button colours by position; the last one repeats for further buttons.</summary>
    public IReadOnlyList<Color> Buttons { get; init; } = [new Color(0.25f, 0.45f, 0.80f), new Color(0.45f, 0.45f, 0.48f)];
    public float CornerRadius { get; init; } = 24f;
    public float TitleSize { get; init; } = 44f;
    public float MessageSize { get; init; } = 30f;
    public float ButtonTextSize { get; init; } = 30f;
    /// <summary>Played when a popup button is pressed.</summary>
    public Action? ClickSound { get; init; }

    /// <summary>The colour of the button at <paramref name="index"/>.</summary>
    public Color ButtonColor(int index) => Buttons.Count == 0 ? TitleBand : Buttons[Math.Min(index, Buttons.Count - 1)];
}
