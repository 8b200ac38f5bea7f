/*
 * Checks how the runtime loads, replaces, rehearses, copies, finds and positions scene objects.
 * The tests that need a runtime build a TestWorld, fill it through registered scene builders or a
 * direct load, then run frames, because queued loads and destructions take effect during a frame.
 * Small nested behaviours record the callbacks they get, and the asserts compare those records
 * with what searches return. The counter of Waker is static, so the test that reads it resets it
 * first.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Tests.Platform;

public class SceneTests
{
    /// <summary>
    /// Its fields cover the kinds of reference a copy has to deal with: to itself, to a child, to a
    /// list of objects and to a method bound to the instance. OnDestroy counts instead of setting a
    /// flag, so a second call would show up as 2.
    /// </summary>
    sealed class Marker : Behaviour
    {
        public int Destroyed;
        public Marker? Other;
        public SceneObject? Part;
        public List<SceneObject> Parts = new();
        public Action? Clicked;
        public int Clicks;
        public void OnClick() => Clicks++;
        protected internal override void OnDestroy() => Destroyed++;
    }

    /// <summary>
    /// Registers the two builders but loads nothing. A builder runs at each load of its name, so
    /// loading "Main" twice gives two different "main-thing" objects.
    /// </summary>
    static TestWorld WithScenes()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Register("Main", s => s.CreateObject("main-thing").AddBehaviour<Marker>());
        w.Runtime.Scenes.Register("Level", s => { var o = s.CreateObject("level-thing"); o.Tag = "Ground"; o.AddBehaviour<Marker>(); });
        return w;
    }

    [Fact]
    public void Loads_replace_or_add_at_the_end_of_the_frame_and_survivors_stay()
    {
        using var w = WithScenes();
        w.Runtime.Scenes.LoadNow("Main");
        var keeper = w.Runtime.Scenes.Active!.CreateObject("keeper");
        keeper.AddBehaviour<Marker>();
        w.Runtime.Scenes.KeepAcrossLoads(keeper);
        // Load only queues the scene, unlike LoadNow above. The tag search right after it must
        // therefore find nothing until a frame has run.
        w.Runtime.Scenes.Load("Level", LoadMode.Additive);
        Assert.Null(w.Runtime.FindWithTag("Ground"));
        w.Frames(1);
        Assert.NotNull(w.Runtime.FindWithTag("Ground"));
        Assert.NotNull(w.Runtime.FindByName("main-thing"));

        // Taken before the reload, because afterwards the same name leads to a new object and the
        // old marker could no longer be reached by searching.
        var main = w.Runtime.FindByName("main-thing")!.GetBehaviour<Marker>()!;
        w.Runtime.Scenes.Load("Main");
        w.Frames(1);
        Assert.Equal(1, main.Destroyed);
        Assert.Null(w.Runtime.FindWithTag("Ground"));
        Assert.NotSame(main, w.Runtime.FindObjectOfType<Marker>() is var m && m?.SceneObject.Name == "main-thing" ? m : null);
        Assert.Same(keeper, w.Runtime.FindByName("keeper"));
        // The keeper lived in the replaced "Main" scene. Being the same instance is not enough: a
        // count of 0 shows that it was not told of a destruction either.
        Assert.Equal(0, keeper.GetBehaviour<Marker>()!.Destroyed);
    }

    sealed class DestroyLog : IFrameSystem
    {
        public readonly List<string> Names = new();
        /// <summary>
        /// The order of the names is the order of the reports, which the test compares as a whole.
        /// </summary>
        void IFrameSystem.ObjectDestroyed(SceneObject o) => Names.Add(o.Name);
    }

    [Fact]
    public void A_replace_load_reports_the_old_scenes_gone_and_released_before_the_new_one_is_built()
    {
        using var w = WithScenes();
        var destroyed = w.Runtime.AddSystem(new DestroyLog());
        w.Runtime.Scenes.LoadNow("Main");
        w.Runtime.Scenes.LoadNow("Level", LoadMode.Additive);
        // ToList takes a snapshot. The live collection changes during the load, and the handler
        // below needs the markers that were there before it.
        var old = w.Runtime.Lifecycle.Live.OfType<Marker>().ToList();
        var seen = new List<string>();
        // The handler runs between tearing down and building. That is why "main-thing" is not
        // found inside it, although "Main" is the very scene being loaded and is found again after
        // the frame.
        w.Runtime.Scenes.ScenesUnloaded += next =>
        {
            seen.Add(next);
            Assert.All(old, m => Assert.Equal(1, m.Destroyed));
            Assert.DoesNotContain(w.Runtime.Lifecycle.Live, b => b.IsDestroyed);
            Assert.Null(w.Runtime.FindByName("main-thing"));
        };
        w.Runtime.Scenes.Load("Main");
        w.Frames(1);
        Assert.Equal(["Main"], seen);
        // The names come in the order in which the scenes were loaded: "Main" first, then the
        // additive "Level".
        Assert.Equal(["main-thing", "level-thing"], destroyed.Names);
        Assert.NotNull(w.Runtime.FindByName("main-thing"));
        // An additive load replaces nothing.
        w.Runtime.Scenes.LoadNow("Level", LoadMode.Additive);
        Assert.Equal(["Main"], seen);
    }

    sealed class Waker : Behaviour
    {
        public static int Awakened;
        protected internal override void Awake() => Awakened++;
    }

    [Fact]
    public void A_rehearsed_scene_is_built_but_never_wakes_nor_can_be_found_and_loads_as_usual_later()
    {
        using var w = WithScenes();
        int builds = 0;
        w.Runtime.Scenes.Register("Rehearsed", s => { builds++; s.CreateObject("rehearsed-thing").AddBehaviour<Waker>(); });
        w.Runtime.Scenes.LoadNow("Main");
        // The counter is static and outlives a world, so it starts from zero here rather than from
        // whatever an earlier run left.
        Waker.Awakened = 0;
        w.Runtime.Scenes.Rehearse("Rehearsed");
        // An unregistered name has to pass without an exception, here and in the frames that
        // follow.
        w.Runtime.Scenes.Rehearse("Not registered");
        w.Frames(2);
        Assert.Equal(1, builds);
        Assert.Equal(0, Waker.Awakened);
        Assert.Null(w.Runtime.FindByName("rehearsed-thing"));
        Assert.Equal(["Main"], w.Runtime.Scenes.Loaded.Select(s => s.Name));

        w.Runtime.Scenes.Load("Rehearsed", LoadMode.Additive);
        w.Frames(1);
        // One build came from the rehearsal and one from the load: the real load runs the builder
        // again instead of taking over the rehearsed objects.
        Assert.Equal(2, builds);
        Assert.Equal(1, Waker.Awakened);
        Assert.NotNull(w.Runtime.FindByName("rehearsed-thing"));
    }

    [Fact]
    public void A_copy_of_a_template_points_at_its_own_parts_and_keeps_outside_references()
    {
        using var w = WithScenes();
        w.Runtime.Scenes.LoadNow("Main");
        var outside = w.Runtime.FindByName("main-thing")!;
        // Made with the constructor and not through a scene, so the template belongs to none. Its
        // behaviours can be filled in here without running.
        var template = new SceneObject("car");
        var part = SceneObject.Create("wheel", template);
        var m = template.AddBehaviour<Marker>();
        // The list mixes a child of the template with an object outside it. The copy must swap the
        // first for its own child and keep the second.
        m.Part = part; m.Parts.Add(part); m.Parts.Add(outside);
        m.Other = m;
        m.Clicked = m.OnClick;
        var parent = w.Runtime.Scenes.Active!.CreateObject("set");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var copy = w.Runtime.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        var cm = copy.GetBehaviour<Marker>()!;
        // The position given to Instantiate is a world position. The parent stands at x = 10, so
        // taking (1, 2, 3) as local would put the copy at x = 11.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.NotSame(part, cm.Part);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, cm.Part);
        Assert.Same(cm, cm.Other);
        Assert.NotSame(m.Parts, cm.Parts);
        Assert.Same(outside, cm.Parts[1]);
        cm.Clicked!();
        // Calling the copied delegate raises the copy's count and leaves the original's at 0, so
        // its target was moved to the copy as well.
        Assert.Equal((0, 1), (m.Clicks, cm.Clicks));
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy); // a template outside any scene never runs
    }

    [Fact]
    public void Finding_skips_inactive_objects_and_destroyed_ones()
    {
        using var w = WithScenes();
        w.Runtime.Scenes.LoadNow("Level");
        var ground = w.Runtime.FindWithTag("Ground")!;
        ground.SetActive(false);
        Assert.Null(w.Runtime.FindWithTag("Ground"));
        Assert.Null(w.Runtime.FindObjectOfType<Marker>());
        // Shown again before it is destroyed, so that the last search fails because of the
        // destruction and not because the object is still hidden.
        ground.SetActive(true);
        w.Runtime.Destroy(ground);
        w.Frames(1);
        Assert.Null(w.Runtime.FindWithTag("Ground"));
    }

    [Fact]
    public void Finding_a_behaviour_by_type_follows_every_change_after_an_earlier_answer()
    {
        using var w = new TestWorld();
        Marker a = null!, b = null!;
        SceneObject holder = null!, parent = null!;
        w.Load(s =>
        {
            parent = s.CreateObject("parent");
            holder = SceneObject.Create("holder", parent);
            a = holder.AddBehaviour<Marker>();
            b = s.CreateObject("second").AddBehaviour<Marker>();
        });
        // Each step changes the answer after it was asked for once; a stale answer fails the step.
        var steps = new (string What, Action Change, Func<Marker?> Expected)[]
        {
            ("behaviour disabled", () => a.Enabled = false, () => b),
            ("behaviour enabled again", () => a.Enabled = true, () => a),
            ("parent hidden", () => parent.SetActive(false), () => b),
            ("parent shown", () => parent.SetActive(true), () => a),
            ("moved under the later root", () => holder.Transform.SetParent(b.Transform), () => b),
            ("moved back to the first root", () => holder.Transform.SetParent(parent.Transform), () => a),
            ("a later sibling gains one", () => SceneObject.Create("sibling", parent).AddBehaviour<Marker>(), () => a),
            ("the holder drawn last", () => holder.Transform.SetAsLastSibling(), () => w.Runtime.FindByName("sibling")!.GetBehaviour<Marker>()),
            ("first root destroyed", () => { w.Runtime.Destroy(parent); w.Frames(1); }, () => b),
            ("last one destroyed", () => { w.Runtime.Destroy(b); w.Frames(1); }, () => null),
            ("a scene added", () => w.Runtime.Scenes.LoadNow("More", s => s.CreateObject("more").AddBehaviour<Marker>(), LoadMode.Additive), () => w.Runtime.FindByName("more")!.GetBehaviour<Marker>()),
        };
        // Asks once before the first change, so that even the first step starts from an answer
        // already given.
        Assert.Same(a, w.Runtime.FindObjectOfType<Marker>());
        foreach (var (what, change, expected) in steps)
        {
            change();
            // Evaluated after the change, since some steps expect an object which the change
            // itself has just created.
            var want = expected();
            Assert.True(ReferenceEquals(want, w.Runtime.FindObjectOfType<Marker>()), what);
            Assert.True(ReferenceEquals(want, w.Runtime.FindObjectOfType<Marker>()), what + ", asked again");
        }
    }

    sealed class Watcher : Behaviour
    {
        public readonly List<object?> Seen = new();
        /// <summary>
        /// Searches from inside the callback, while the parent is only partly hidden, and keeps
        /// both answers for the test to compare.
        /// </summary>
        protected internal override void OnDisable()
        {
            Seen.Add(Runtime.FindObjectOfType<Marker>());
            Seen.Add(Runtime.FindByName("later"));
        }
    }

    [Fact]
    public void A_search_while_a_parent_is_being_hidden_still_sees_the_children_it_has_not_reached()
    {
        using var w = new TestWorld();
        Watcher watcher = null!;
        Marker marker = null!;
        SceneObject parent = null!;
        w.Load(s =>
        {
            parent = s.CreateObject("parent");
            // The order of creation matters: the watcher must be the earlier child, so that it is
            // told while "later" still counts as active.
            watcher = SceneObject.Create("first", parent).AddBehaviour<Watcher>();
            marker = SceneObject.Create("later", parent).AddBehaviour<Marker>();
        });
        w.Frames(1);
        Assert.Same(marker, w.Runtime.FindObjectOfType<Marker>());
        parent.SetActive(false);
        // The first child is told before the later one is hidden: at that moment the later one is still active.
        Assert.Equal(new object?[] { marker, marker.SceneObject }, watcher.Seen);
        Assert.Null(w.Runtime.FindObjectOfType<Marker>());
        Assert.Null(w.Runtime.FindByName("later"));
    }

    [Fact]
    public void Transforms_compose_through_the_hierarchy()
    {
        // No world is needed here, as transforms compose on objects that are in no scene.
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(5, 0, 0);
        root.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.Create("child", root);
        // Scaled by 2 the offset becomes (0, 0, 2), the turn makes it (2, 0, 0), and the root's
        // position brings it to (7, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // +90 about y turns forward (+z) into right (+x).
        AssertNear(new Vector3(7, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);
        // Leaving the parent while keeping the world placement folds the root's scale into the
        // child, so its local scale goes from 1 to 2.
        child.Transform.SetParent(null, keepWorld: true);
        AssertNear(new Vector3(7, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        var e = new Vector3(10, 200, 30);
        // The middle angle of 200 must come back as 200 and not as the equivalent -160.
        AssertNear(e, Rotations.ToEuler(Rotations.Euler(e)));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
