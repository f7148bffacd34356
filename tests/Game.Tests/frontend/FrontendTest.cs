namespace HazardRide.Game.Tests.Frontend;

using HazardRide.Game.Content;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Sdk;
using HazardRide.Platform.Ui;

/// <summary>
/// Base of the front-end tests: the game's real scenes registered, scripted keys and pointer,
/// a browser opener that only records, and helpers to press, tap and let game time pass.
/// </summary>
public abstract class FrontendTest : GameTest
{
    protected readonly ScriptedInput Keys = new();
    protected readonly List<Uri> Opened = new();

    protected FrontendTest()
    {
        InputState.For(Engine).Backend = Keys;
        Browser.Of(Engine).Opener = new RecordingOpener(Opened);
        GameScenes.Register(Engine);
    }

    private sealed class RecordingOpener(List<Uri> opened) : IUrlOpener
    {
        public bool Open(Uri address) { opened.Add(address); return true; }
    }

    /// <summary>Loads a scene now and runs its first frame.</summary>
    protected void Open(string scene)
    {
        Engine.Scenes.LoadNow(scene);
        Run.Step();
    }

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of frame time have passed.</summary>
    protected void Wait(float seconds) => Run.Step((int)MathF.Round(seconds * 60f));

    /// <summary>Presses and releases a key, a frame each.</summary>
    protected void Tap(KeyCode key)
    {
        Keys.Hold(key);
        Run.Step();
        Keys.Release(key);
        Run.Step();
    }

    /// <summary>A finger down and up on the middle of an object, a frame each.</summary>
    protected void Click(SceneObject target) => Keys.Click(Run, target);

    protected void Click(string name) => Click(Find(name));

    /// <summary>The first object of this name in the loaded scenes, active or not.</summary>
    protected SceneObject Find(string name) =>
        Engine.Scenes.AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed)
        ?? throw new InvalidOperationException($"no object named '{name}' is loaded");

    protected void ScreenSize(int width, int height)
    {
        Engine.Device.ScreenWidth = width;
        Engine.Device.ScreenHeight = height;
        Run.Step();
    }

    protected static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect.center;

    protected int Errors => Logs.Lines.Count(l => l.Level == LogLevel.Error);
}
