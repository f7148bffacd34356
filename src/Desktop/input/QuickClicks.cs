namespace HazardRide.Desktop.Input;

/// <summary>
/// Whether the left button counts as held in a frame: when the window library says it is down,
/// or when the system saw it pressed although it is up again by the time the frame looks (a click
/// or tap shorter than a frame), which then counts as held for one frame, as a tapped key does.
/// The system tells of a press before the window library has read the pointer's move to it, so
/// presses taken in one frame count in the next, where the pointer is where they were.
/// </summary>
internal struct QuickClicks
{
    private int due;

    /// <param name="down">The window library's state of the button now.</param>
    /// <param name="pressedSinceLastFrame">The presses the system reported since the last frame.</param>
    /// <param name="overFocusedWindow">Whether the pointer is over the window and the window has the focus.</param>
    public bool Held(bool down, int pressedSinceLastFrame, bool overFocusedWindow)
    {
        bool tapped = due > 0 && overFocusedWindow;
        due = pressedSinceLastFrame;
        return down || tapped;
    }
}
