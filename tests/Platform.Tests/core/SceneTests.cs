/*
 * Checks loading, searching and copying of scenes and objects. Scenes are registered by name with
 * a builder and then loaded, either at once or through LoadAsync, whose operation is finished in a
 * later frame, so tests step the runner before they look at the result. A builder may also be an
 * iterator that makes the scene in pieces; its objects stay hidden from everyone else until the
 * whole scene comes in. The copying tests compare references, to tell apart what is remapped to
 * the copy, what is shared and what is made anew.
 */
namespace HazardRide.Platform.Tests.Core;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Tests;

public class SceneTests
{
    /// <summary>
    /// Its fields cover the kinds of data a clone has to treat differently: a component, a
    /// transform, a list, a plain value and an event list.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public Marker? Other;
        public Transform? Child;
        public List<SceneObject> Items = new();
        public int Number;
        public bool Destroyed;
        public EventList Fired = new();
        protected internal override void OnDestroyed() => Destroyed = true;
    }

    [Fact]
    public void Single_loads_replace_everything_but_survivors_and_additive_loads_add()
    {
        using var run = new HeadlessRunner();
        var s = run.Engine.Scenes;
        Marker? keep = null, gone = null;
        s.Register("a", () =>
        {
            keep = new SceneObject("keep").AddComponent<Marker>();
            keep.SceneObject.SurviveSceneLoads();
            gone = new SceneObject("gone").AddComponent<Marker>();
        });
        s.Register("b", () => new SceneObject("b-root"));
        s.Register("env", () => new SceneObject("env-root"));
        // Loads within the call, so the objects exist on the next line without a step.
        s.LoadNow("a");

        var op = Scenes.LoadAsync("b");
        Assert.False(op.IsDone);                     // done in a later frame, not at once
        Assert.True(gone!.SceneObject);
        run.Step(1);
        Assert.True(op.IsDone);
        Assert.Equal("b", Scenes.ActiveSceneName);
        Assert.True(keep!.SceneObject);
        Assert.False(gone.SceneObject);
        // The flag is an ordinary field, so it can be read although the component is destroyed,
        // and it shows that OnDestroyed ran.
        Assert.True(gone.Destroyed);

        Scenes.LoadAsync("env", LoadMode.Additive);
        run.Step(1);
        // An additive load leaves the active scene as it was, so the name is still that of the
        // last single load.
        Assert.Equal("b", Scenes.ActiveSceneName);
        Assert.NotNull(Scenes.FindObject("b-root"));
        Assert.NotNull(Scenes.FindObject("env-root"));
        // Walked by index (as the renderer does, allocating nothing) the scenes come in the same
        // order: the loaded ones, then the survivors'.
        var byIndex = Enumerable.Range(0, s.LoadedSceneCount).Select(s.LoadedScene).ToArray();
        Assert.Equal(s.LoadedScenes().ToArray(), byIndex);
        // The three are "b", "env" and the one holding the survivors, which comes last. "a" went
        // when "b" replaced it.
        Assert.Equal(3, byIndex.Length);
        Assert.Contains(keep.SceneObject, byIndex[^1].Roots);
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_changes_nothing()
    {
        using var run = new HeadlessRunner();
        run.Load("a", () => new SceneObject("a-root"));
        var op = Scenes.LoadAsync("Mainmenu");
        run.Step(3);
        // Still false after three frames: an operation whose scene is unknown is not marked as
        // done, so the log is where the failure shows.
        Assert.False(op.IsDone);
        Assert.Equal("a", Scenes.ActiveSceneName);
        Assert.NotNull(Scenes.FindObject("a-root"));
        Assert.True(run.Logs.Contains("Scene 'Mainmenu' couldn't be loaded"));
    }

    [Fact]
    public void Cloning_copies_settings_and_remaps_references_inside_the_tree()
    {
        using var run = new HeadlessRunner();
        Marker? outside = null, original = null;
        run.Load("a", () =>
        {
            outside = new SceneObject("outside").AddComponent<Marker>();
            var root = new SceneObject("root");
            var child = new SceneObject("child", root.Transform);
            original = root.AddComponent<Marker>();
            var inner = child.AddComponent<Marker>();
            original.Number = 7;
            original.Other = inner;
            original.Child = child.Transform;
            original.Items.Add(child);
            original.Items.Add(outside.SceneObject);
            inner.Other = outside;
            // The lambda captures the variable original, not the component it is stored on, so a
            // copy of this entry still raises the original's Number.
            original.Fired.AddPersistent(() => original.Number++);
        });
        // Adds 100, so that it would be plain to see if listeners were copied along with the
        // persistent entries.
        original!.Fired.AddListener(() => original.Number += 100);
        var copyRoot = SceneObject.Instantiate(original!.SceneObject);
        var copy = copyRoot.GetComponent<Marker>()!;
        var copyChild = copyRoot.Transform.Find("child")!;
        Assert.Equal(7, copy.Number);
        // The original pointed to the Marker on its own child, so the copy must point to the
        // Marker on the copied child.
        Assert.Same(copyChild.SceneObject.GetComponent<Marker>(), copy.Other);
        Assert.Same(copyChild, copy.Child);
        Assert.Same(copyChild.SceneObject, copy.Items[0]);
        Assert.Same(outside!.SceneObject, copy.Items[1]);      // outside the tree: kept
        Assert.NotSame(original.Items, copy.Items);             // lists are never shared
        Assert.Same(outside, copy.Other!.Other);
        Assert.NotSame(original.Fired, copy.Fired);            // persistent entries copied, listeners not
        copy.Fired.Invoke();
        // Only the copied persistent entry ran on the copy's list: 7 + 1 = 8. With the listener
        // copied too it would be 108.
        Assert.Equal(8, original.Number);
    }

    [Fact]
    public void Templates_build_fresh_copies_with_settings_in_place_before_creation()
    {
        using var run = new HeadlessRunner();
        run.Load("a", () => { });
        // No real Value is negative here, so -1 would mean that OnCreate never ran.
        int seenAtCreate = -1;
        var t = new Template("thing", () =>
        {
            var o = new SceneObject("thing");
            var p = o.AddComponent<CreateProbe>();
            // Set after AddComponent and yet seen by OnCreate, so creation has to wait until these
            // settings are in place. If it ran inside AddComponent, Seen would still be null and
            // nothing would be noted.
            p.Value = 5;
            p.Seen = v => seenAtCreate = v;
            return o;
        });
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var a = SceneObject.Instantiate(t, new Vector3(10, 0, 0), Quaternion.identity, parent.Transform);
        var b = SceneObject.Instantiate(t);
        Assert.Equal(5, seenAtCreate);
        Assert.NotSame(a, b);
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The parent stands at (1, 2, 3), so reading back (10, 0, 0) shows that its place is not
        // added to the position asked for.
        Near.Equal(new Vector3(10, 0, 0), a.Transform.Position);
    }

    private sealed class CreateProbe : Behaviour
    {
        public int Value;
        public Action<int>? Seen;
        protected internal override void OnCreate() => Seen?.Invoke(Value);
    }

    [Fact]
    public void Finds_follow_hierarchy_order_and_skip_inactive_unless_asked()
    {
        using var run = new HeadlessRunner();
        run.Load("a", () =>
        {
            var r1 = new SceneObject("r1");
            // Comes before r2 in the hierarchy and has the same tag and component, so it would win
            // both searches below if inactive objects counted.
            var hidden = new SceneObject("hidden", r1.Transform) { Tag = "Player" };
            hidden.AddComponent<Marker>().Number = 1;
            hidden.SetActive(false);
            var r2 = new SceneObject("r2") { Tag = "Player" };
            r2.AddComponent<Marker>().Number = 2;
        });
        Assert.Equal(2, Scenes.FindFirst<Marker>()!.Number);
        Assert.Equal(1, run.Engine.Scenes.FindFirst<Marker>(includeInactive: true)!.Number);
        Assert.Equal("r2", Scenes.FindWithTag("Player")!.Name);
        // The full walk includes inactive objects and visits a root's children before the next
        // root.
        Assert.Equal(new[] { "r1", "hidden", "r2" }, run.Engine.Scenes.AllObjects().Select(o => o.Name));
    }

    private sealed class FrameProbe : Behaviour
    {
        /// <summary>
        /// -1 stands for a step that has not run yet.
        /// </summary>
        public long CreatedIn = -1, StartedIn = -1;
        protected internal override void OnCreate() => CreatedIn = Time.FrameCount;
        protected internal override void OnStart() => StartedIn = Time.FrameCount;
    }

    /// <summary>A builder in three pieces, the last after work it waits for; notes what it finds while building.</summary>
    private static IEnumerable<object?> Build(Task work, List<string?> seen)
    {
        // This is an iterator, so nothing here runs when it is called; each piece runs as the
        // loader asks for the next one.
        new SceneObject("p1").AddComponent<FrameProbe>();
        yield return null;
        // The builder finds what it has made so far; nothing outside it sees the scene yet.
        seen.Add(Scenes.FindObject("p1")?.Name);
        new SceneObject("p2").AddComponent<FrameProbe>();
        // Yielding a task holds the builder here until the task has completed.
        yield return work;
        new SceneObject("p3").AddComponent<FrameProbe>();
    }

    [Fact]
    public void A_builder_in_pieces_loads_over_frames_within_the_budget_and_comes_in_whole()
    {
        using var run = new HeadlessRunner();
        var s = run.Engine.Scenes;
        var seen = new List<string?>();
        var work = new TaskCompletionSource();
        s.Register("pieces", () => Build(work.Task, seen));
        run.Load("old", () => new SceneObject("old-root"));
        s.BuildBudget = TimeSpan.Zero;                // one step a frame

        var op = Scenes.LoadAsync("pieces");
        run.Step(1);                                   // piece 1
        // The piece has been built, but searches from outside must not find it, not even when they
        // include inactive objects.
        Assert.Null(Scenes.FindObject("p1"));
        Assert.Null(s.FindFirst<FrameProbe>(includeInactive: true));
        // One step for piece 2 and three more that find the work unfinished; the old scene stays
        // active and whole all that time.
        run.Step(4);                                   // piece 2, then waiting for the work
        Assert.Equal(new[] { "p1" }, seen);
        Assert.Equal("old", Scenes.ActiveSceneName);
        Assert.NotNull(Scenes.FindObject("old-root"));
        Assert.True(s.IsLoading);
        Assert.False(op.IsDone);

        work.SetResult();
        run.Step(1);                                   // piece 3
        // All pieces are built now, but the scene has not come in yet, so p3 is still out of
        // sight.
        Assert.Null(Scenes.FindObject("p3"));
        // The test does not fix how many frames the scene needs to come in; 10 is only the limit
        // that stops an endless wait.
        Assert.True(run.StepUntil(() => op.IsDone, 10));
        Assert.False(s.IsLoading);
        Assert.Equal("pieces", Scenes.ActiveSceneName);
        Assert.Null(Scenes.FindObject("old-root"));
        // Every creation step of the scene ran in the one frame it came in, and the starts after them.
        var probes = s.FindAll<FrameProbe>();
        Assert.Equal(3, probes.Length);
        // The objects were built in different frames, so a single distinct number shows that their
        // OnCreate calls were held back and ran together.
        Assert.Single(probes.Select(p => p.CreatedIn).Distinct());
        Assert.All(probes, p => Assert.Equal(p.CreatedIn, p.StartedIn));

        // Without a budget the same builder loads in the next frame, waiting there for its work.
        s.BuildBudget = null;
        var slow = Task.Delay(50);
        s.Register("pieces", () => Build(slow, seen));
        op = Scenes.LoadAsync("pieces");
        run.Step(1);
        Assert.True(slow.IsCompleted);
        Assert.True(op.IsDone);
        // 3 and not 6: this is a single load, so it also removed the earlier scene built from the
        // same pieces.
        Assert.Equal(3, s.FindAll<FrameProbe>().Length);
    }

    [Fact]
    public void A_piece_that_throws_is_logged_and_the_scene_comes_in_with_what_was_built()
    {
        using var run = new HeadlessRunner();
        // Zero allows one piece a frame, so the throw comes in a later frame than the object made
        // before it.
        run.Engine.Scenes.BuildBudget = TimeSpan.Zero;
        run.Engine.Scenes.Register("broken", Broken);
        var op = Scenes.LoadAsync("broken");
        // The operation finishes in spite of the exception, so code waiting for this scene is not
        // left hanging.
        Assert.True(run.StepUntil(() => op.IsDone, 10));
        Assert.NotNull(Scenes.FindObject("before"));
        Assert.Null(Scenes.FindObject("after"));
        Assert.True(run.Logs.Contains("Scene 'broken' failed to build"));

        static IEnumerable<object?> Broken()
        {
            new SceneObject("before");
            yield return null;
            Fail();
            new SceneObject("after");
        }

        // Throwing from a method keeps the statement after the call reachable for the compiler, so
        // the "after" object is real code that the exception skips.
        static void Fail() => throw new InvalidOperationException("a broken piece");
    }
}
