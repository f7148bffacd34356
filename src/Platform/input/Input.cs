namespace HazardRide.Platform.Input;

using HazardRide.Platform.Mathematics;

/// <summary>The current engine's input, as game code reads it (see <see cref="InputState"/>).</summary>
public static class Input
{
    private static InputState S => InputState.Current;

    /// <summary>The smoothed reading of "Horizontal", "Vertical", "Mouse X" or "Mouse Y".</summary>
    public static float GetAxis(string axis) => S.GetAxis(axis);
    /// <summary>The raw reading: −1, 0 or 1 for "Horizontal" and "Vertical", this frame's drag for "Mouse X" and "Mouse Y".</summary>
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool AnyKey => S.AnyKey;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 ScrollDelta => S.ScrollDelta;
}
