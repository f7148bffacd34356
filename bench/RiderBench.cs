namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Content;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The rider's cost: one steady riding frame of the game's level with the rider (animator, rig,
/// <see cref="CyclistAnimController"/>, <see cref="ProceduralIKHandler"/>), the child and the
/// reference figure, against the same frame with all three switched off.
/// Run: dotnet run -c Release --project bench -- --filter '*RiderBench*'
/// </summary>
[MemoryDiagnoser]
public class RiderBench
{
    private const float Frame = 1f / 60f;

    [Params(true, false)]
    public bool Rider { get; set; }

    private HeadlessRunner level = null!;
    private Transform bike = null!;
    private Vector3 start;
    private int frames;

    [GlobalSetup]
    public void SetUpLevel()
    {
        level = new HeadlessRunner();
        var keys = new ScriptedInput();
        InputState.For(level.Engine).Backend = keys;
        GameScenes.Register(level.Engine);
        level.Engine.Scenes.LoadNow(GameScenes.SceneOfLevel(0));
        level.Step(30, Frame);
        var hub = GameManager.Instance;
        bike = hub.Player.Transform;
        start = bike.Position;
        var rider = bike.GetComponentInChildren<CyclistAnimController>()!.SceneObject;
        if (!Rider)
        {
            rider.SetActive(false);
            hub.Child.SetActive(false);
            level.Engine.Scenes.FindWithTag(RagdollJointImitation.ReferenceTag)!.SetActive(false);
        }
        keys.Hold(KeyCode.UpArrow);
        level.Step(300, Frame);
        if (Rider && !rider.ActiveInHierarchy) throw new InvalidOperationException("the rider should be riding");
    }

    /// <summary>A frame of riding; every 20 s the bicycle is put back at the start so it never reaches the river.</summary>
    [Benchmark]
    public void LevelFrame()
    {
        if (++frames % 1200 == 0) bike.Position = start;
        level.Step(1, Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => level.Dispose();
}
