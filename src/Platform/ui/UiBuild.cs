namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>Small builders for UI made in code: rectangles, panels and labels.</summary>
public static class UiBuild
{
    /// <summary>A rectangle anchored (and pivoted) at a point of its parent (0..1 each way), sized in reference units.</summary>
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

    /// <summary>A rectangle covering its whole parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = RectTransform.CreateObject(name, parent);
        rt.StretchToParent();
        return rt;
    }

    /// <summary>Fills the rectangle with a colour, with rounded corners when <paramref name="cornerRadius"/> is above 0.</summary>
    public static Image Paint(RectTransform rt, Color color, float cornerRadius = 0f)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        if (cornerRadius > 0f)
        {
            image.Mode = ImageMode.Rounded;
            image.CornerRadius = cornerRadius;
        }
        return image;
    }

    /// <summary>A text in the rectangle that does not catch pointers.</summary>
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
}
