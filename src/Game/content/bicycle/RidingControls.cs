using HazardRide.Platform;

namespace HazardRide.Game;

/// <summary>
/// The six on-screen riding buttons, named as the controller looks them up, and the keys that
/// press them the way a finger would: the direction keys and the gamepad stick (W or ↑ Forward,
/// S or ↓ Backward, A or ← Left, D or → Right, through <see cref="StickPressesButtons"/>), Shift
/// or the pad's left face button Sprint, Space or the pad's bottom face button BHop.
/// </summary>
public static class RidingControls
{
    private static readonly (string Name, int Direction, Vector2 Anchor, Vector2 Offset, string Label)[] Layout =
    {
        ("Left", -1, new(0f, 0f), new(150f, 150f), "<"),
        ("Right", 1, new(0f, 0f), new(370f, 150f), ">"),
        ("Forward", 1, new(1f, 0f), new(-150f, 330f), "GO"),
        ("Backward", -1, new(1f, 0f), new(-150f, 120f), "BRAKE"),
        ("Sprint", 1, new(1f, 0f), new(-360f, 120f), "SPRINT"),
        ("BHop", 1, new(1f, 0f), new(-360f, 330f), "HOP"),
    };

    private static readonly (KeyCode Key, string Button)[] Keys =
    {
        (KeyCode.LeftShift, "Sprint"), (KeyCode.RightShift, "Sprint"), (KeyCode.GamepadWest, "Sprint"),
        (KeyCode.Space, "BHop"), (KeyCode.GamepadSouth, "BHop"),
    };

    /// <summary>Builds the buttons under a UI parent (normally the HUD's game controls) and binds the keys.</summary>
    public static SceneObject Build(Transform parent)
    {
        var group = RectTransform.CreateObject("RidingButtons", parent);
        group.StretchToParent();
        foreach (var (name, direction, anchor, offset, label) in Layout)
        {
            var rect = RectTransform.CreateObject(name, group.Transform);
            rect.AnchorMin = rect.AnchorMax = anchor;
            rect.AnchoredPosition = offset;
            rect.SizeDelta = new Vector2(180f, 180f);
            var image = rect.SceneObject.AddComponent<Image>();
            image.Color = new Color(1f, 1f, 1f, 0.28f);
            image.CornerRadius = 90f;
            rect.SceneObject.AddComponent<MobileButtonHandler>().direction = direction;
            var text = RectTransform.CreateObject("Label", rect.Transform);
            text.StretchToParent();
            var t = text.SceneObject.AddComponent<Text>();
            t.Value = label;
            t.FontSize = 40f;
            t.Color = new Color(1f, 1f, 1f, 0.9f);
            t.RaycastTarget = false;
        }
        var ui = UiSystem.Current;
        foreach (var (key, button) in Keys) ui.BindKey(key, button);
        group.SceneObject.AddComponent<StickPressesButtons>();
        return group.SceneObject;
    }
}
