/*
 * Checks how Singleton<T> finds, makes and gives up its instance, through a nested Service type
 * that adds nothing of its own. The tests load small scenes with or without a Service, read the
 * static accessor, and judge the result by object identity and by the log lines it leaves.
 */
namespace HazardRide.Game.Tests.Gameplay;

using HazardRide.Game.Gameplay;
using HazardRide.Game.Tests;
using HazardRide.Platform.Core;

public class SingletonTests : GameTest
{
    public sealed class Service : Singleton<Service> { }

    [Fact]
    public void Accessor_makes_a_surviving_instance_when_the_scenes_have_none()
    {
        Run.Load("a", () => new SceneObject("floor"));
        var made = Service.Instance!;
        Assert.Equal("~" + typeof(Service).FullName, made.SceneObject.Name);
        Assert.True(Logs.Contains("[Singleton] An instance of " + typeof(Service).FullName + " is needed in the scene, so '~"));

        Run.Load("b", () => new SceneObject("other floor"));
        Assert.True(made.SceneObject);
        Assert.Same(made, Service.Instance);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Accessor_uses_the_first_instance_in_the_scene(int copies)
    {
        var placed = new List<Service>();
        Run.Load("a", () =>
        {
            for (int i = 0; i < copies; i++) placed.Add(new SceneObject("service " + i).AddComponent<Service>());
        });
        // Scene objects are added in loop order, so placed[0] is the first one. With two copies
        // the accessor still returns it, but logs the duplicate message in place of the "Using
        // instance" line.
        Assert.Same(placed[0], Service.Instance);
        Assert.Equal(copies > 1, Logs.Contains("there should never be more than 1 singleton"));
        Assert.Equal(copies == 1, Logs.Contains("[Singleton] Using instance already created: service 0"));
    }

    [Fact]
    public void Once_an_instance_is_destroyed_the_accessor_stays_closed_until_the_state_is_reset()
    {
        Run.Load("a", () => new SceneObject("floor"));
        var made = Service.Instance!;
        Engine.DestroyImmediate(made.SceneObject);

        Assert.Null(Service.Instance);
        Assert.Null(Service.Instance);
        // Each refused read logs again, so two reads give two lines. The refusal outlives the
        // destroyed object and ends only with the reset below.
        Assert.Equal(2, Logs.Count("[Singleton] Instance '" + typeof(Service).FullName + "' already destroyed on application quit. Won't create again - returning null."));

        ClassState.ResetAll();
        Assert.NotNull(Service.Instance);
    }
}
