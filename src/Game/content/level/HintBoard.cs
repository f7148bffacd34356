namespace HazardRide.Game.Content.Level;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// A short tip on the HUD: shown for <see cref="Seconds"/> of game time, then faded out; a newer
/// tip replaces the one showing. Hidden while nothing is to be said.
/// </summary>
internal sealed class HintBoard : Behaviour
{
    public Text text = null!;
    public Image backdrop = null!;
    public float Seconds = 4.5f;
    private const float Fade = 0.5f;
    private float left;
    private Color textColour, backdropColour;

    /// <summary>The tip showing, or null.</summary>
    public string? Current => left > 0f ? text.Value : null;

    protected override void OnCreate()
    {
        textColour = text.Color;
        backdropColour = backdrop.Color;
        backdrop.SceneObject.SetActive(false);
    }

    public void Show(string hint)
    {
        text.Value = hint;
        left = Seconds;
        backdrop.SceneObject.SetActive(true);
        Paint(1f);
    }

    protected override void OnFrame()
    {
        if (left <= 0f) return;
        left -= Time.DeltaTime;
        if (left <= 0f) { backdrop.SceneObject.SetActive(false); return; }
        Paint(Maths.Clamp01(left / Fade));
    }

    private void Paint(float alpha)
    {
        text.Color = textColour with { a = textColour.a * alpha };
        backdrop.Color = backdropColour with { a = backdropColour.a * alpha };
    }
}
