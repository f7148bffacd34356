namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Content.Sounds;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>Small builders for the game's screens: panels, labels and buttons in the game's colours.</summary>
public static class UiKit
{
    public static readonly Color Ink = new(0.12f, 0.11f, 0.10f);
    public static readonly Color Cream = new(1f, 0.97f, 0.90f);
    public static readonly Color Sun = new(1f, 0.72f, 0.18f);
    public static readonly Color Tomato = new(0.93f, 0.33f, 0.24f);
    public static readonly Color Leaf = new(0.36f, 0.72f, 0.35f);
    public static readonly Color Sky = new(0.30f, 0.62f, 0.92f);
    public static readonly Color Shade = new(0.05f, 0.05f, 0.08f, 0.62f);
    public static readonly Color Glass = new(0.08f, 0.08f, 0.10f, 0.45f);

    /// <summary>A rectangle anchored at a point of its parent (0..1 each way), sized in reference units.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        UiBuild.Rect(name, parent, anchor, position, size);

    /// <summary>A rectangle covering its whole parent.</summary>
    public static RectTransform Fill(string name, Transform parent) => UiBuild.Fill(name, parent);

    public static Image Paint(RectTransform rt, Color color, float cornerRadius = 0f) => UiBuild.Paint(rt, color, cornerRadius);

    public static Text Label(RectTransform rt, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiBuild.Label(rt, value, size, color, alignment);

    /// <summary>
    /// A rounded button with a centred caption and the press effect; <paramref name="onClick"/>
    /// entries run in order on a click, after the click sound.
    /// </summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Color color, float captionSize, params Action[] onClick)
    {
        var clicks = ClickSource(parent);
        return QuietButton(name, parent, anchor, position, size, caption, color, captionSize, [() => Click(clicks), .. onClick]);
    }

    /// <summary>The same button without the click sound, for screens whose handlers play their own.</summary>
    public static Button QuietButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Color color, float captionSize, params Action[] onClick)
    {
        var rt = Rect(name, parent, anchor, position, size);
        Paint(rt, color, MathF.Min(size.x, size.y) * 0.3f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        var press = rt.SceneObject.AddComponent<ButtonAnimation>();
        button.OnClick.AddPersistent(press.Go);
        foreach (var action in onClick) button.OnClick.AddPersistent(action);
        Label(Fill("Caption", rt.Transform), caption, captionSize, Cream);
        return button;
    }

    /// <summary>A full-screen panel that dims what is behind, with a card in the middle (560 × 380 unless sized) and a title band; hidden at start.</summary>
    public static (SceneObject Panel, RectTransform Card, Text Title) Dialog(string name, Transform parent, string title, Color accent, Vector2? size = null)
    {
        var cardSize = size ?? new Vector2(560, 380);
        var panel = Fill(name, parent);
        Paint(panel, Shade);
        var card = Rect("Card", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, cardSize);
        Paint(card, Cream, 28f);
        var band = Rect("Title band", card.Transform, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(cardSize.x, 96));
        Paint(band, accent, 28f);
        var titleText = Label(Fill("Title", band.Transform), title, 46f, Cream);
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, card, titleText);
    }

    /// <summary>Plays the button click once on an effects source.</summary>
    internal static void Click(AudioSource source) => source.PlayOneShot(GameSounds.Click());

    /// <summary>
    /// The clicks play on an effects source of their own at the canvas's root, which stays active
    /// when a button hides its panel: not on the music's source, whose volume (and mute) is the music's.
    /// </summary>
    private static AudioSource ClickSource(Transform parent)
    {
        var root = parent.Root.SceneObject;
        return root.GetComponent<AudioSource>() ?? root.AddComponent<AudioSource>();
    }
}
