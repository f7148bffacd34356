namespace HazardRide.Platform.Ui;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Screen space is in pixels with the
/// origin at the bottom-left corner and y up; anchors and the pivot are fractions of the parent's
/// rectangle, (0, 0) bottom left and (1, 1) top right. Positions and sizes are in the canvas's
/// reference units (scaled to pixels by the canvas and by the local scale of the transforms above).
/// <para>The anchors place two corners in the parent: when they coincide the object has the size
/// <see cref="SizeDelta"/>; when they spread apart the object stretches with the parent and
/// <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/> moves the
/// pivot away from the point the anchors give for it.</para>
/// Objects under a canvas without a rectangle transform pass their parent's rectangle through.
/// The rotation of the transform is not applied to UI; its x and y scale are, about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition, sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = Finite(value, nameof(AnchorMin)); }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = Finite(value, nameof(AnchorMax)); }
    public Vector2 Pivot { get => pivot; set => pivot = Finite(value, nameof(Pivot)); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = Finite(value, nameof(AnchoredPosition)); }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = Finite(value, nameof(SizeDelta)); }

    /// <summary>When set, children are drawn and hit only inside this rectangle (scroll view viewports).</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>The bottom-left corner's offset from the lower anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - Vector2.Scale(sizeDelta, pivot);
        set
        {
            Vector2 d = Finite(value, nameof(OffsetMin)) - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += Vector2.Scale(d, Vector2.one - pivot);
        }
    }

    /// <summary>The top-right corner's offset from the upper anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + Vector2.Scale(sizeDelta, Vector2.one - pivot);
        set
        {
            Vector2 d = Finite(value, nameof(OffsetMax)) - OffsetMax;
            sizeDelta += d;
            anchoredPosition += Vector2.Scale(d, pivot);
        }
    }

    /// <summary>Where the object is on screen right now, in pixels (computed from the chain of parents).</summary>
    public Rect ScreenRect { get { Resolve(SceneObject, out var r, out _); return r; } }

    /// <summary>Pixels per reference unit inside this object (what its children's offsets are multiplied by).</summary>
    public Vector2 PixelScale { get { Resolve(SceneObject, out _, out var s); return s; } }

    /// <summary>The object's size in its own reference units (before its own scale).</summary>
    public Vector2 Size
    {
        get
        {
            Resolve(SceneObject, out var r, out var s);
            return new Vector2(Div(r.width, s.x), Div(r.height, s.y));
        }
    }

    /// <summary>Stretches the object over its whole parent: anchors (0, 0)–(1, 1), no offsets.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.zero; anchorMax = Vector2.one;
        anchoredPosition = Vector2.zero; sizeDelta = Vector2.zero;
    }

    /// <summary>Makes a UI object with a rectangle transform under a parent (or at the root).</summary>
    public static RectTransform CreateObject(string name, Transform? parent = null) =>
        new SceneObject(name, parent).AddComponent<RectTransform>();

    /// <summary>This object's rectangle inside a parent rectangle whose contents are scaled by <paramref name="parentScale"/>.</summary>
    internal void Place(in Rect parent, Vector2 parentScale, out Rect rect, out Vector2 scale)
    {
        float ax0 = parent.x + anchorMin.x * parent.width, ay0 = parent.y + anchorMin.y * parent.height;
        float ax1 = parent.x + anchorMax.x * parent.width, ay1 = parent.y + anchorMax.y * parent.height;
        float w = ax1 - ax0 + sizeDelta.x * parentScale.x;
        float h = ay1 - ay0 + sizeDelta.y * parentScale.y;
        float px = ax0 + (ax1 - ax0) * pivot.x + anchoredPosition.x * parentScale.x;
        float py = ay0 + (ay1 - ay0) * pivot.y + anchoredPosition.y * parentScale.y;
        Vector3 ls = Transform.LocalScale;
        w *= ls.x; h *= ls.y;
        rect = new Rect(px - w * pivot.x, py - h * pivot.y, w, h);
        scale = new Vector2(parentScale.x * ls.x, parentScale.y * ls.y);
    }

    /// <summary>Rectangle and inner scale of any object, walking up to its canvas (the screen when there is none).</summary>
    internal static void Resolve(SceneObject o, out Rect rect, out Vector2 scale)
    {
        var canvas = o.GetComponent<Canvas>();
        var parent = o.Transform.Parent;
        if ((canvas is not null && canvas.Enabled) || parent is null)
        {
            var device = Engine.Current.Device;
            rect = new Rect(0, 0, device.ScreenWidth, device.ScreenHeight);
            float f = canvas is not null ? canvas.ScaleFactorFor(device) : 1f;
            scale = new Vector2(f, f);
            return;
        }
        Resolve(parent.SceneObject, out var pr, out var ps);
        var rt = o.GetComponent<RectTransform>();
        if (rt is null) { rect = pr; scale = ps; return; }
        rt.Place(pr, ps, out rect, out scale);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private Vector2 Finite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.x) || !float.IsFinite(v.y)) throw new ArgumentException($"non-finite {what} {v} refused on '{Name}'");
        return v;
    }
}
