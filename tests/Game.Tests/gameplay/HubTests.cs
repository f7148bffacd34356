/*
 * Checks GameManager as the hub of a scene: which one Instance returns, how its init list behaves
 * and how it places the player. Hubs are made inside the load callback, and callbacks are added
 * before the first step because that step runs the list. InitAllBehavior runs the same list again
 * on request, and removing the last entry leaves the field null.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

public class HubTests : GameTest
{
    /// <summary>
    /// Records its label at each Init call. Delegates are equal when target and method match, so
    /// a.Init and b.Init count as different entries although they share one method.
    /// </summary>
    private sealed class Counter
    {
        public readonly List<string> Calls = new();
        public string Label = "";
        public void Init() => Calls.Add(Label);
    }

    [Fact]
    public void First_hub_of_a_scene_is_the_instance_and_the_second_is_never_returned()
    {
        GameManager? first = null, second = null;
        Run.Load("level", () =>
        {
            first = new SceneObject("hub A").AddComponent<GameManager>();
            second = new SceneObject("hub B").AddComponent<GameManager>();
        });
        Run.Step();
        Assert.Same(first, GameManager.Instance);
        // The second hub is not switched off or removed; Instance merely passes it over.
        Assert.True(second!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_without_hub_gets_one_empty_hub_named_GameManager()
    {
        Run.Load("empty", () => new SceneObject("floor"));
        // The first read makes the missing hub, and the second must return that same one instead
        // of making another.
        var made = GameManager.Instance;
        Assert.Equal("GameManager", made.SceneObject.Name);
        Assert.Null(made.Player);
        Assert.Same(made, GameManager.Instance);
        Assert.Single(Scenes.FindAll<GameManager>());
    }

    [Fact]
    public void Init_list_runs_before_the_first_frame_and_again_on_request_with_list_semantics()
    {
        var a = new Counter { Label = "a" };
        var b = new Counter { Label = "b" };
        GameManager? hub = null;
        Run.Load("level", () => hub = new SceneObject("hub").AddComponent<GameManager>());

        hub!.m_InitAllBehavior += a.Init;
        hub.m_InitAllBehavior += b.Init;
        hub.m_InitAllBehavior += a.Init;
        // The list a, b, a becomes a, b, so the first step calls each counter once.
        hub.m_InitAllBehavior -= a.Init;          // removes the last (a, Init), not the first
        Run.Step();
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(["a"], a.Calls);
        Assert.Equal(["b"], b.Calls);

        hub.m_InitAllBehavior -= b.Init;
        hub.m_InitAllBehavior -= b.Init;          // absent pair: nothing happens
        // Only a.Init is left, so a goes to two calls while b stays at one.
        hub.InitAllBehavior();
        Assert.Equal(["a", "a"], a.Calls);
        Assert.Single(b.Calls);

        hub.m_InitAllBehavior -= a.Init;
        Assert.Null(hub.m_InitAllBehavior);       // an empty list is no list
        // Must not throw although the list is now null.
        hub.InitAllBehavior();
    }

    [Fact]
    public void SetPlayerPosition_copies_world_position_and_rotation()
    {
        GameManager? hub = null;
        Transform? start = null;
        Run.Load("level", () =>
        {
            hub = new SceneObject("hub").AddComponent<GameManager>();
            hub.Player = new SceneObject("bike");
            var parent = new SceneObject("track");
            // The parent is moved and turned so that the start's local and world values differ:
            // local (0, 1, 2) lies at about (12, 1, 0) in the world. Copying the local values
            // would fail the checks below.
            parent.Transform.Position = new Vector3(10, 0, 0);
            parent.Transform.Rotation = Quaternion.Euler(0, 90, 0);
            start = new SceneObject("start", parent.Transform).Transform;
            start.LocalPosition = new Vector3(0, 1, 2);
        });
        hub!.SetPlayerPosition(start!);
        Assert.Equal(start!.Position, hub.Player.Transform.Position);
        Assert.True(start.Rotation == hub.Player.Transform.Rotation);
    }
}
