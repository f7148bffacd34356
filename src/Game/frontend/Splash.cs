namespace HazardRide.Game.Frontend;

using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Ui;

/// <summary>
/// The first screen: keeps the display awake, fills its bar over <see cref="fillDuration"/> and
/// loads <see cref="Scene_Name"/> after a fixed ten seconds. From the second run on a key or a
/// click goes straight on, since the player has seen it once; not one meant for a dialog over it
/// (the rate dialog, the consent form), which is let go before it counts.
/// </summary>
public class Splash : Behaviour
{
    /// <summary>Seconds of game time before the next scene loads, whatever the bar does.</summary>
    public const float Wait = 10f;

    /// <summary>Set to 1 once a splash has run to its end; from then on it may be skipped.</summary>
    public const string SeenKey = "SplashSeen";

    public Slider slider = null!;
    public float fillDuration = 10f;
    /// <summary>The scene loaded after the splash.</summary>
    public string Scene_Name = "";
    private AsyncOp? operation;

    /// <summary>The "press any key" line, shown only while the splash may be skipped.</summary>
    public SceneObject? SkipHint;
    private bool skippable, leaving;
    // Held in the frame before (a dialog answered this frame still covered the splash), and a press under way that began under one.
    private bool heldBefore, ignoring;

    /// <summary>True once the next scene is on its way.</summary>
    public bool IsLeaving => leaving;

    protected override void OnStart()
    {
        Application.SleepTimeout = DeviceInfo.NeverSleep;
        StartRoutine(LoadingBar.Fill(slider, fillDuration));
        StartRoutine(SceneSwitch.After(Wait, Scene_Name, op =>
        {
            operation = op;
            leaving = true;
            Prefs.SetInt(SeenKey, 1);
        }));
        skippable = Prefs.GetInt(SeenKey) != 0;
        if (SkipHint) SkipHint!.SetActive(skippable);
    }

    protected override void OnFrame()
    {
        bool pressed = Input.AnyKey || Input.TouchCount > 0;
        bool held = GameHold.Current.IsHeld;
        bool covered = held || heldBefore;
        heldBefore = held;
        if (!pressed) ignoring = false;
        else if (covered) ignoring = true;
        if (pressed && !ignoring && skippable && !leaving) Skip();
    }

    /// <summary>Goes on to the next scene now, the bar full; only from the second run on.</summary>
    public void Skip()
    {
        if (!skippable || leaving) return;
        leaving = true;
        StopAllRoutines();
        slider.Value = 1f;
        StartRoutine(SceneSwitch.After(0f, Scene_Name, op => operation = op));
    }
}
