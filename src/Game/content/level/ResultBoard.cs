namespace HazardRide.Game.Content.Level;

using HazardRide.Game.Content.Sounds;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Audio;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tween;
using HazardRide.Platform.Ui;

/// <summary>
/// The complete panel's record of the ride: the level's three medals (the ones the time earns
/// lit, each with its time), the best time, and the "new best" ribbon that pops up with a chime
/// when the ride beat it. It also keeps the records: the ride's time becomes the level's best
/// when it beats it. A skipped level earns nothing and keeps nothing, nor does a watched ride.
/// </summary>
internal sealed class ResultBoard : Behaviour
{
    public static readonly Color Gold = new(1f, 0.80f, 0.16f), Silver = new(0.80f, 0.83f, 0.88f), Bronze = new(0.80f, 0.52f, 0.28f);

    public Image[] discs = [];
    public Text[] times = [];
    public Text best = null!;
    public RectTransform ribbon = null!;
    public AudioSource chime = null!;

    /// <summary>The medal the last ride earned (3 gold … 0 none), and whether it set a new best.</summary>
    public int Medal { get; private set; }
    public bool NewBest { get; private set; }

    private static readonly Color[] Colours = [Bronze, Silver, Gold];
    private static readonly string[] Names = ["Bronze", "Silver", "Gold"];

    /// <summary>The colour and the name of a medal (1 bronze, 2 silver, 3 gold).</summary>
    public static Color MedalColour(int medal) => Colours[Math.Clamp(medal, 1, 3) - 1];

    public static string MedalName(int medal) => Names[Math.Clamp(medal, 1, 3) - 1];

    /// <summary>The level was completed: keeps its records and shows them (bound to each activity's completion).</summary>
    public void Completed(int level, LevelPlan plan, Activity activity)
    {
        var medals = plan.Medals;
        float[] limits = [medals.Bronze, medals.Silver, medals.Gold];
        for (int i = 0; i < 3; i++) times[i].Value = LevelRecords.FormatTime(limits[i]);
        if (UIManager.Instance.level_skiped)
        {
            Light(0);
            float? kept = LevelRecords.BestTime(level);
            best.Value = kept is float k ? "BEST " + LevelRecords.FormatTime(k) : "NO BEST TIME YET";
            ribbon.SceneObject.SetActive(false);
            return;
        }
        float ride = Time.GameTime - activity.StartedAt;
        // A watched ride (a replay, the automated rider) keeps no record and claims none: it shows against the player's best.
        bool watched = Prefs.ReadOnly;
        NewBest = !watched && LevelRecords.RecordFinish(level, ride);
        Medal = medals.For(ride);
        Light(Medal);
        string thisRide = LevelRecords.FormatTime(ride);
        best.Value = NewBest ? "NEW BEST " + thisRide
            : LevelRecords.BestTime(level) is float bestTime ? $"BEST {LevelRecords.FormatTime(bestTime)}   THIS RIDE {thisRide}"
            : "THIS RIDE " + thisRide;
        ribbon.SceneObject.SetActive(NewBest);
        if (NewBest) StartRoutine(Pop());
    }

    private void Light(int medal)
    {
        // Disc i is bronze, silver, gold: a time that earns a medal earns the ones below it too.
        for (int i = 0; i < 3; i++)
        {
            bool earned = medal > i;
            discs[i].Color = earned ? Colours[i] : Colours[i] with { a = 0.25f };
            times[i].Color = earned ? UiKit.Ink : UiKit.Ink with { a = 0.4f };
        }
    }

    /// <summary>The ribbon grows out of nothing, overshoots a little and settles, with a chime.</summary>
    private IEnumerator<object?> Pop()
    {
        var t = ribbon.Transform;
        t.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        yield return new WaitSeconds(0.35f);
        chime.PlayOneShot(GameSounds.Checkpoint());
        t.ScaleTo(Vector3.one, 0.45f).SetEase(Ease.OutBack);
    }

    /// <summary>Builds the board on the complete panel's card, between the result line and the caption.</summary>
    public static ResultBoard Build(RectTransform card)
    {
        var o = UiKit.Rect("Records", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(560f, 150f));
        var board = o.SceneObject.AddComponent<ResultBoard>();
        board.chime = o.SceneObject.AddComponent<AudioSource>();
        board.discs = new Image[3];
        board.times = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 170f;
            var disc = UiKit.Rect(Names[i], o.Transform, new Vector2(0.5f, 1f), new Vector2(x, -6f), new Vector2(58f, 58f));
            board.discs[i] = UiKit.Paint(disc, Colours[i], 29f);
            UiKit.Label(UiKit.Fill("Letter", disc.Transform), Names[i][..1], 30f, UiKit.Cream);
            board.times[i] = UiKit.Label(UiKit.Rect("Time", o.Transform, new Vector2(0.5f, 1f), new Vector2(x, -70f), new Vector2(160f, 30f)), "", 24f, UiKit.Ink);
        }
        board.best = UiKit.Label(UiKit.Rect("Best", o.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(560f, 36f)), "", 26f, UiKit.Ink);

        // Pinned on the title band's right end, jutting out sideways: above the card it would lie
        // under the banner at the top of the screen.
        board.ribbon = UiKit.Rect("New best", card.Transform, new Vector2(1f, 1f), new Vector2(40f, -20f), new Vector2(170f, 52f));
        UiKit.Paint(board.ribbon, UiKit.Sun, 16f);
        UiKit.Label(UiKit.Fill("Caption", board.ribbon.Transform), "NEW BEST!", 24f, UiKit.Ink);
        board.ribbon.SceneObject.SetActive(false);
        return board;
    }
}
