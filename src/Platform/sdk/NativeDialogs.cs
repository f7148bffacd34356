namespace HazardRide.Platform.Sdk;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The desktop's native dialogs: modal cards drawn in the game's window on a canvas above every
/// other one, on an object that survives scene loads. While a popup shows, a shade over the whole
/// screen takes every pointer, so nothing under it can be pressed, and the game is held under it
/// (<see cref="GameHold"/>: its time stops, its sound plays on). The arrows move a highlighted
/// choice that Enter, Space or the pad's A presses; Esc, Backspace or the pad's B press the
/// popup's back button, where it has one, which is also where the highlight starts (so Enter
/// pressed out of habit never rates or consents). A popup takes no answer in its first
/// <see cref="ArmSeconds"/>: a click or a key meant for what was there a moment before it came up
/// does not answer a question the player never saw; and the clicks right after the last one goes
/// land on nothing (<see cref="UiSystem.IgnoreStrayPresses"/>). One popup shows at a time; the
/// others wait in the order they were asked for, and a rate dialog asked for while one is up or
/// waiting is not added again.
/// </summary>
public sealed class NativeDialogs : INativeDialogs
{
    /// <summary>Above the HUD, the menus and the full-screen ads, as a system dialog is on a phone.</summary>
    public const int CanvasSortOrder = 32000;
    public const string LayerName = "Native dialogs";
    /// <summary>Popup buttons are named this followed by their text.</summary>
    public const string ButtonPrefix = "Popup button: ";
    /// <summary>Real seconds a popup is up before its buttons and keys answer it.</summary>
    public const float ArmSeconds = 1f;

    private const float CardWidth = 700f, TitleHeight = 96f, Margin = 20f, ButtonHeight = 76f, ButtonBottom = 36f;

    private readonly Engine engine;
    private readonly Queue<Request> waiting = new();
    private Request? open;
    private SceneObject? layer;
    private MenuNavigator? navigator;

    private NativeDialogs(Engine engine) => this.engine = engine;

    /// <summary>The current engine's dialogs.</summary>
    public static INativeDialogs Current => Of(Engine.Current);

    /// <summary>An engine's dialogs: these in-game ones unless something else was installed first.</summary>
    public static INativeDialogs Of(Engine engine) => engine.Service<INativeDialogs>(static e => new NativeDialogs(e));

    /// <summary>Colours, sizes and click sound of the popups shown from now on.</summary>
    public DialogLook Look { get; set; } = new();

    public event Action<PopupButton>? DialogCompleted;
    public event Action<PopupButton>? MessageCompleted;
    public event Action<PopupButton>? RateCompleted;

    public bool IsShowing => open is not null;

    /// <summary>Popups asked for and not shown yet.</summary>
    public int Waiting => waiting.Count;

    public void ShowDialog(string title, string message, string yes, string no) =>
        Enqueue(title, message, [yes, no], i => DialogCompleted?.Invoke(i == 0 ? PopupButton.Yes : PopupButton.No), back: 1, rate: false);

    public void ShowMessage(string title, string message, string button) =>
        Enqueue(title, message, [button], _ => MessageCompleted?.Invoke(PopupButton.Ok), back: 0, rate: false);

    public void ShowRatePopup(string title, string message, string rate, string remind, string decline, string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        // The phone's rate dialog is one: asking again while it is up (or about to be) adds nothing.
        if (open is { Rate: true } || waiting.Any(r => r.Rate)) return;
        Enqueue(title, message, [rate, remind, decline], i =>
        {
            if (i == 0) OpenStoreLink(link);
            RateCompleted?.Invoke(i switch { 0 => PopupButton.Rate, 1 => PopupButton.Remind, _ => PopupButton.Decline });
        }, back: 1, rate: true);
    }

    public void Show(string title, string message, IReadOnlyList<string> buttons, Action<int>? pressed, int? back = null) =>
        Enqueue(title, message, buttons, pressed, back, rate: false);

    private void Enqueue(string title, string message, IReadOnlyList<string> buttons, Action<int>? pressed, int? back, bool rate)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(buttons);
        // A modal card without a button could never be closed and would hold the game for good.
        if (!buttons.Any(b => !string.IsNullOrEmpty(b))) throw new ArgumentException("a popup needs at least one button with a text", nameof(buttons));
        // A back key pressing a button that is not shown would answer what the player never saw.
        if (back is int b && (b < 0 || b >= buttons.Count || string.IsNullOrEmpty(buttons[b]))) back = null;
        waiting.Enqueue(new Request(title, message, buttons.ToArray(), pressed, back, rate));
        // Something destroyed the open card while it waited for an answer: the question still stands.
        if (open is not null && !EngineObject.IsAlive(open.Panel)) Present(open);
        if (open is null) PresentNext();
    }

    private void PresentNext()
    {
        if (!waiting.TryDequeue(out var next))
        {
            GameHold.Of(engine).Release(this);
            UiSystem.For(engine).IgnoreStrayPresses();
            return;
        }
        open = next;
        Present(next);
    }

    private void Present(Request r)
    {
        var (panel, backButton) = BuildPanel(Layer().Transform, r);
        r.Panel = panel;
        r.ShownAt = engine.Time.RealTimeExact;
        navigator!.AddTopLayer(panel, r.Back is int back ? () => Press(r, back) : null, backButton, ArmSeconds);
        GameHold.Of(engine).Hold(this, 0f, pauseSound: false);
    }

    private void Press(Request r, int index)
    {
        if (r.Closed || !ReferenceEquals(open, r) || engine.Time.RealTimeExact - r.ShownAt < ArmSeconds) return;
        r.Closed = true;
        open = null;
        navigator?.RemoveLayer(r.Panel!);
        EngineObject.Destroy(r.Panel);
        try
        {
            Look.ClickSound?.Invoke();
            r.Pressed?.Invoke(index);
        }
        catch (Exception ex)
        {
            engine.Log.Error($"A popup's button handler failed: {ex.GetType().Name}: {ex.Message}");
        }
        if (open is null) PresentNext();
    }

    private void OpenStoreLink(string link)
    {
        var browser = Browser.Of(engine);
        if (Browser.TryParseWebAddress(link, out _))
        {
            browser.OpenURL(link);
            return;
        }
        var forms = engine.Settings.Section<DialogSettings>(DialogSettings.SectionName).StoreAppWebForms;
        foreach (var (prefix, web) in forms)
        {
            if (prefix.Length > 0 && link.StartsWith(prefix, StringComparison.Ordinal))
            {
                browser.OpenURL(web + link[prefix.Length..]);
                return;
            }
        }
        string scheme = Uri.TryCreate(link, UriKind.Absolute, out var uri) ? uri.Scheme : "unreadable";
        engine.Log.Warning($"No store app on this desktop opens a \"{scheme}\" link; the rate link is not opened.");
    }

    private SceneObject Layer()
    {
        if (EngineObject.IsAlive(layer)) return layer!;
        layer = StandInUi.Layer(LayerName, CanvasSortOrder).SceneObject;
        navigator = StandInUi.Navigator(layer.Transform);
        return layer;
    }

    /// <returns>The popup, and its back button if it has one.</returns>
    private (SceneObject Panel, Button? Back) BuildPanel(Transform parent, Request r)
    {
        var look = Look;
        var panel = RectTransform.CreateObject("Popup", parent);
        panel.StretchToParent();
        panel.SceneObject.AddComponent<Image>().Color = look.Shade;   // catches every pointer under the card

        // The card grows with its message, so a long one never runs under the title or the buttons.
        float textWidth = CardWidth - 80f;
        float messageHeight = MessageHeight(r.Message, textWidth, look.MessageSize);
        var cardSize = new Vector2(CardWidth, TitleHeight + Margin + messageHeight + Margin + ButtonHeight + ButtonBottom);
        var card = Box("Card", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, cardSize);
        Paint(card, look.Card, look.CornerRadius);
        var band = Box("Title band", card.Transform, new Vector2(0.5f, 1f), Vector2.zero, new Vector2(CardWidth, TitleHeight));
        Paint(band, look.TitleBand, look.CornerRadius);
        // Square off the band's lower corners so it sits flush on the card.
        var foot = Box("Band foot", band.Transform, new Vector2(0.5f, 0f), Vector2.zero, new Vector2(CardWidth, look.CornerRadius));
        Paint(foot, look.TitleBand, 0f);
        Label(Box("Title", band.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(CardWidth - 40, TitleHeight - 6)), r.Title, look.TitleSize, look.TitleText);
        Label(Box("Message", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -(TitleHeight + Margin)), new Vector2(textWidth, messageHeight)), r.Message, look.MessageSize, look.MessageText);

        var shown = Enumerable.Range(0, r.Buttons.Length).Where(i => !string.IsNullOrEmpty(r.Buttons[i])).ToArray();
        const float gap = 24f, height = ButtonHeight;
        float width = MathF.Min(220f, (CardWidth - 64f - gap * (shown.Length - 1)) / shown.Length);
        float x = -(shown.Length * width + (shown.Length - 1) * gap) / 2f + width / 2f;
        Button? backButton = null;
        for (int k = 0; k < shown.Length; k++)
        {
            int index = shown[k];
            var rt = Box(ButtonPrefix + r.Buttons[index], card.Transform, new Vector2(0.5f, 0f), new Vector2(x, ButtonBottom + height / 2f), new Vector2(width, height));
            rt.Pivot = new Vector2(0.5f, 0.5f);
            Paint(rt, look.ButtonColor(k), MathF.Min(width, height) * 0.3f);
            var button = rt.SceneObject.AddComponent<Button>();
            button.OnClick.AddListener(() => Press(r, index));
            if (index == r.Back) backButton = button;
            Label(Box("Caption", rt.Transform, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(width - 12, height)), r.Buttons[index], look.ButtonTextSize, look.ButtonText);
            x += width + gap;
        }
        return (panel.SceneObject, backButton);
    }

    /// <summary>
    /// Room for a message wrapped to <paramref name="width"/>: an estimate from the UI font's average
    /// character width (about 0.58 em) and its line height (1.25 em), never less than three lines.
    /// </summary>
    internal static float MessageHeight(string message, float width, float fontSize)
    {
        int perLine = Math.Max(1, (int)(width / (fontSize * 0.58f)));
        int lines = message.Split('\n').Sum(line => Math.Max(1, (line.Length + perLine - 1) / perLine));
        return Math.Max(3, lines) * fontSize * 1.25f;
    }

    private static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.CreateObject(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static void Paint(RectTransform rt, Color color, float radius)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        if (radius <= 0f) return;
        image.Mode = ImageMode.Rounded;
        image.CornerRadius = radius;
    }

    private static void Label(RectTransform rt, string value, float size, Color color)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.RichText = false;
        text.FontSize = size;
        text.Color = color;
        text.RaycastTarget = false;
    }

    private sealed class Request(string title, string message, string[] buttons, Action<int>? pressed, int? back, bool rate)
    {
        public string Title { get; } = title;
        public string Message { get; } = message;
        public string[] Buttons { get; } = buttons;
        public Action<int>? Pressed { get; } = pressed;
        /// <summary>The button the back keys press, if any.</summary>
        public int? Back { get; } = back;
        public bool Rate { get; } = rate;
        public SceneObject? Panel { get; set; }
        /// <summary>Real time the card came up (again, when it was rebuilt).</summary>
        public double ShownAt { get; set; }
        public bool Closed { get; set; }
    }
}
