namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>The service stand-ins' own look: their layers over the game, their colours and buttons (the rest is <see cref="UiBuild"/>).</summary>
internal static class StandInUi
{
    public static readonly Color Paper = new(0.98f, 0.97f, 0.94f);
    public static readonly Color Ink = new(0.12f, 0.12f, 0.14f);
    /// <summary>The keyboard selection's frame: bright on the stand-ins' dark shades and light cards alike.</summary>
    public static readonly Color Selection = new(1f, 0.72f, 0.12f);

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

    /// <summary>The keys and the pad for a stand-in's layer.</summary>
    public static MenuNavigator Navigator(Transform root) => MenuNavigator.AddTo(root, Selection);

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, Action onClick)
    {
        var rt = UiBuild.Rect(name, parent, anchor, position, size);
        UiBuild.Paint(rt, color, MathF.Min(size.x, size.y) * 0.3f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddPersistent(onClick);
        UiBuild.Label(UiBuild.Fill("Caption", rt.Transform), caption, MathF.Min(30f, size.y * 0.45f), Paper);
        return button;
    }
}
