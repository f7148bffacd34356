namespace HazardRide.Platform.Sdk;

/// <summary>
/// The phone's native dialogs: modal popups over the game that report the pressed button back.
/// Everything runs on the main thread; the completion events fire in the frame the button is
/// pressed. A popup asked for while another one shows waits its turn.
/// </summary>
public interface INativeDialogs
{
    /// <summary>A question with two buttons closed: <see cref="PopupButton.Yes"/> or <see cref="PopupButton.No"/>.</summary>
    event Action<PopupButton>? DialogCompleted;
    /// <summary>A message closed with its one button: <see cref="PopupButton.Ok"/>.</summary>
    event Action<PopupButton>? MessageCompleted;
    /// <summary>The rate dialog closed: <see cref="PopupButton.Rate"/> (after opening its link), <see cref="PopupButton.Remind"/> or <see cref="PopupButton.Decline"/>.</summary>
    event Action<PopupButton>? RateCompleted;

    /// <summary>True while a popup is on screen.</summary>
    bool IsShowing { get; }

    /// <summary>A question with a yes and a no button; the back keys answer no.</summary>
    void ShowDialog(string title, string message, string yes, string no);

    /// <summary>A message with one button, which the back keys press too.</summary>
    void ShowMessage(string title, string message, string button);

    /// <summary>
    /// The rate-this-app dialog. Its rate button opens <paramref name="link"/> in the store app or
    /// the browser; a button with an empty text is left out; the back keys press remind. Only one
    /// rate dialog shows or waits at a time.
    /// </summary>
    void ShowRatePopup(string title, string message, string rate, string remind, string decline, string link);

    /// <summary>
    /// Any modal popup: a title, a text and one or more buttons (in order, empty texts left out).
    /// <paramref name="pressed"/> gets the index in <paramref name="buttons"/> of the button that
    /// closed it; the back keys (Esc, Backspace, the pad's B) press button <paramref name="back"/>,
    /// or nothing when it is null.
    /// </summary>
    void Show(string title, string message, IReadOnlyList<string> buttons, Action<int>? pressed, int? back = null);
}
