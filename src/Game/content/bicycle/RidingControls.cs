namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Level;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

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

    /// <summary>
    /// Makes the six named buttons under a HUD's game controls riding buttons (their values and the
    /// stick), binds the keys that have no binding of the HUD's own, and adds a Respawn button that
    /// puts the bicycle back at the last checkpoint.
    /// </summary>
    public static void Equip(Transform gameControls, BicycleStatus status)
    {
        foreach (var (name, direction, _, _, _) in Layout)
        {
            var button = gameControls.Find(name) ?? throw new InvalidOperationException($"The game controls have no '{name}' button.");
            var handler = button.SceneObject.GetComponent<MobileButtonHandler>() ?? button.SceneObject.AddComponent<MobileButtonHandler>();
            handler.direction = direction;
        }
        gameControls.SceneObject.AddComponent<StickPressesButtons>();
        var ui = UiSystem.Current;
        ui.BindKey(KeyCode.RightShift, "Sprint");
        ui.BindKey(KeyCode.GamepadWest, "Sprint");
        ui.BindKey(KeyCode.GamepadSouth, "BHop");

        // Built like every other HUD button: rounded, with the press effect and the click sound.
        UiKit.Button("Respawn", gameControls, new Vector2(0f, 1f), new Vector2(36f, -130f), new Vector2(200f, 70f), "RESPAWN", UiKit.Glass, 30f, status.Set_camera);
        ui.BindKey(KeyCode.Backspace, "Respawn");
    }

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
            UiKit.Paint(rect, new Color(1f, 1f, 1f, 0.28f), 90f);
            rect.SceneObject.AddComponent<MobileButtonHandler>().direction = direction;
            UiKit.Label(UiKit.Fill("Label", rect.Transform), label, 40f, new Color(1f, 1f, 1f, 0.9f));
        }
        var ui = UiSystem.Current;
        foreach (var (key, button) in Keys) ui.BindKey(key, button);
        group.SceneObject.AddComponent<StickPressesButtons>();
        return group.SceneObject;
    }
}
