namespace HazardRide.Desktop.Input;

using Raylib_cs;
using HazardRide.Platform.Input;
using HazardRide.Platform.Ui;
using EVector2 = HazardRide.Platform.Mathematics.Vector2;

/// <summary>
/// Keyboard, mouse and the first gamepad, as the engine's input reads them. The left mouse
/// button is pointer 0, a touch for the UI (a drag of it outside the UI also turns "Mouse X" /
/// "Mouse Y"); the right button is pointer 1 for dragging the view, unless it went down on the
/// UI. The gamepad's left stick and face, shoulder, start and select buttons feed the same axes
/// and keys; its D-pad acts as the arrow keys.
/// </summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    public const int LeftPointer = 0, RightPointer = 1;

    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();
    private static readonly Dictionary<int, KeyCode> CodeOfKey = Keys.ToDictionary(k => (int)k.Key, k => k.Code);
    private static readonly (KeyCode Code, GamepadButton Button)[] Buttons =
    {
        (KeyCode.GamepadSouth, GamepadButton.RightFaceDown),
        (KeyCode.GamepadEast, GamepadButton.RightFaceRight),
        (KeyCode.GamepadWest, GamepadButton.RightFaceLeft),
        (KeyCode.GamepadNorth, GamepadButton.RightFaceUp),
        (KeyCode.GamepadLeftShoulder, GamepadButton.LeftTrigger1),
        (KeyCode.GamepadRightShoulder, GamepadButton.RightTrigger1),
        (KeyCode.GamepadStart, GamepadButton.MiddleRight),
        (KeyCode.GamepadSelect, GamepadButton.MiddleLeft),
        (KeyCode.UpArrow, GamepadButton.LeftFaceUp),
        (KeyCode.DownArrow, GamepadButton.LeftFaceDown),
        (KeyCode.LeftArrow, GamepadButton.LeftFaceLeft),
        (KeyCode.RightArrow, GamepadButton.LeftFaceRight),
    };

    private readonly UiSystem? ui;
    private readonly Func<int>? takeClicks;
    private bool rightDown, rightOverUi;
    private QuickClicks quickClicks;

    /// <param name="ui">Asked whether the right button went down on a UI element; null: never.</param>
    /// <param name="takeClicks">The left-button presses the system saw since it was last asked (see
    /// <see cref="X11ClickCounter"/>); null: only what the window library keeps.</param>
    public RaylibInputBackend(UiSystem? ui, Func<int>? takeClicks = null)
    {
        this.ui = ui;
        this.takeClicks = takeClicks;
    }

    public void Poll(InputFrame frame)
    {
        PollKeys(frame, key => Raylib.IsKeyDown(key), Raylib.GetKeyPressed);

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (code, button) in Buttons)
                if (Raylib.IsGamepadButtonDown(0, button)) frame.SetKey(code);
            // Raylib's stick y grows downwards; the engine's grows up.
            frame.Stick = new EVector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }

        var mouse = ToEngine(Raylib.GetMousePosition());
        frame.HoverPosition = mouse;
        var wheel = Raylib.GetMouseWheelMoveV();
        frame.Scroll = new EVector2(wheel.X, wheel.Y);

        bool overWindow = Raylib.IsWindowFocused() && mouse.x >= 0 && mouse.y >= 0 && mouse.x < Raylib.GetRenderWidth() && mouse.y < Raylib.GetRenderHeight();
        if (quickClicks.Held(Raylib.IsMouseButtonDown(MouseButton.Left), takeClicks?.Invoke() ?? 0, overWindow)) frame.AddPointer(LeftPointer, mouse);

        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (right && !rightDown) rightOverUi = ui?.Raycast(mouse) is not null;
        rightDown = right;
        if (right && !rightOverUi) frame.AddPointer(RightPointer, mouse);
    }

    /// <summary>
    /// The keys of this frame: those held now, and those pressed since the last frame even if
    /// already let go again (a quick tap falls between two frames), from the window's queue of
    /// presses (<paramref name="nextPressed"/> returns 0 once it is empty). A tap counts as held
    /// for one frame, so the game sees it pressed and then released.
    /// </summary>
    internal static void PollKeys(InputFrame frame, Func<KeyboardKey, bool> isDown, Func<int> nextPressed)
    {
        foreach (var (code, key) in Keys)
            if (isDown(key)) frame.SetKey(code);
        for (int pressed = nextPressed(), guard = 0; pressed != 0 && guard < 64; pressed = nextPressed(), guard++)
            if (CodeOfKey.TryGetValue(pressed, out var code)) frame.SetKey(code);
    }

    /// <summary>Raylib's window coordinates (top left, y down, possibly scaled on high-DPI screens) to framebuffer pixels from the bottom left.</summary>
    private static EVector2 ToEngine(System.Numerics.Vector2 p)
    {
        float sx = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f;
        return new EVector2(p.X * sx, Raylib.GetRenderHeight() - p.Y * sy);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
        });
        return list.ToArray();
    }
}
