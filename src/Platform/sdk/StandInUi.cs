namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>Small builders for what the service stand-ins draw in the game's window.</summary>
internal static class StandInUi
{
    public static readonly Color Paper = new(0.98f, 0.97f, 0.94f);
    public static readonly Color Ink = new(0.12f, 0.12f, 0.14f);

    /// <summary>A root canvas over everything the game draws, kept across scene loads.</summary>
    public static Canvas Layer(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        root.SurviveSceneLoads();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.CreateObject(name, parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = RectTransform.CreateObject(name, parent);
        rt.StretchToParent();
        return rt;
    }

    public static Image Paint(RectTransform rt, Color color, float radius = 0f)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        if (radius > 0f) { image.Mode = ImageMode.Rounded; image.CornerRadius = radius; }
        return image;
    }

    public static Text Label(RectTransform rt, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Action onClick)
    {
        var rt = Rect(name, parent, anchor, position, size);
        Paint(rt, color, MathF.Min(size.x, size.y) * 0.3f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistent(onClick);
        Label(Fill("Caption", rt.Transform), caption, MathF.Min(30f, size.y * 0.45f), Paper);
        return button;
    }
}
