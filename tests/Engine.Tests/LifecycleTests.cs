/*
 * Pins down when the engine runs component callbacks, and what destroying, copying, finding and
 * loading do to objects. Most tests start a host, build scene objects, step frames and compare the
 * Journal with an exact list of "name.callback" entries. Journal.Take also empties the journal, so
 * each comparison covers only what happened since the last one, and a bare Take throws away setup
 * entries. The small components at the end act from inside callbacks or hold references for the
 * copy tests.
 */
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests;

public sealed class LifecycleTests
{
    // A frame a little longer than the fixed step, so each frame runs exactly one fixed step.
    private const double OneFixedStep = 0.025;

    [Fact]
    public void Callbacks_run_in_order_from_creation_to_destruction()
    {
        using var host = TestHost.Start(fixedSteps: true);
        var obj = new SceneObject("a", typeof(Probe));
        // Create and enable run inside the constructor, before any frame; start waits for the
        // first step.
        Assert.Equal(["a.create", "a.enable"], Journal.Take());

        host.Step(1, OneFixedStep);
        Assert.Equal(["a.start", "a.fixed", "a.update", "a.late"], Journal.Take());

        host.Step(1, OneFixedStep);
        Assert.Equal(["a.fixed", "a.update", "a.late"], Journal.Take());

        // Destroy only marks the object here: the next frame still runs its fixed, update and late
        // callbacks before disable and destroy.
        EngineObject.Destroy(obj);
        host.Step(1, OneFixedStep);
        Assert.Equal(["a.fixed", "a.update", "a.late", "a.disable", "a.destroy"], Journal.Take());

        host.Step(1, OneFixedStep);
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void Component_on_an_inactive_object_is_created_at_its_first_activation_only()
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        host.Step();
        // A frame has passed, yet not even create has run, because the object has never been
        // active.
        Assert.Empty(Journal.Take());

        obj.SetActive(true);
        Assert.Equal(["a.create", "a.enable"], Journal.Take());
        host.Step();
        Assert.Equal(["a.start", "a.update", "a.late"], Journal.Take());

        obj.SetActive(false);
        Assert.Equal(["a.disable"], Journal.Take());
        host.Step();
        Assert.Empty(Journal.Take());

        obj.SetActive(true);
        host.Step();
        // The second activation brings enable alone; create and start are spent.
        Assert.Equal(["a.enable", "a.update", "a.late"], Journal.Take());
    }

    [Fact]
    public void Disabled_component_gets_enable_and_disable_again_but_no_second_create_or_start()
    {
        using var host = TestHost.Start();
        var probe = new SceneObject("a").AddComponent<Probe>();
        host.Step();
        Journal.Take();

        probe.Enabled = false;
        Assert.False(probe.IsActiveAndEnabled);
        host.Step();
        Assert.Equal(["a.disable"], Journal.Take());

        probe.Enabled = true;
        host.Step();
        Assert.Equal(["a.enable", "a.update", "a.late"], Journal.Take());
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Component_disabled_before_its_first_frame_starts_when_enabled()
    {
        using var host = TestHost.Start();
        var probe = new SceneObject("a").AddComponent<Probe>();
        probe.Enabled = false;
        host.Step();
        // Create and enable ran at once in AddComponent and disable at the setter, so the frame
        // found nothing to start.
        Assert.Equal(["a.create", "a.enable", "a.disable"], Journal.Take());

        probe.Enabled = true;
        host.Step();
        // The start that was held back comes after the new enable and before the first update.
        Assert.Equal(["a.enable", "a.start", "a.update", "a.late"], Journal.Take());
    }

    [Fact]
    public void Children_of_an_inactive_parent_wait_for_the_parent()
    {
        using var host = TestHost.Start();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        // The child is still active itself when it moves under the inactive parent, and its
        // component is added only afterwards, so nothing runs for it yet.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>();
        parent.AddComponent<Probe>();
        host.Step();
        Assert.Empty(Journal.Take());
        // ActiveSelf is the object's own flag, while ActiveInHierarchy also depends on its
        // parents.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // The parent comes first although the child's component was added earlier, so the order
        // follows the tree and not the order of adding.
        Assert.Equal(["parent.create", "parent.enable", "child.create", "child.enable"], Journal.Take());

        parent.SetActive(false);
        Assert.Equal(["parent.disable", "child.disable"], Journal.Take());

        // Moving the child out from under the inactive parent brings it back on its own.
        child.Transform.SetParent(null);
        host.Step();
        // Start appears only now because no frame was stepped during the child's earlier active
        // spell.
        Assert.Equal(["child.enable", "child.start", "child.update", "child.late"], Journal.Take());
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var host = TestHost.Start();
        var victim = new SceneObject("victim", typeof(Probe));
        var child = new SceneObject("child", typeof(Probe));
        child.Transform.SetParent(victim.Transform);
        var killer = new SceneObject("killer").AddComponent<Destroyer>();
        killer.Target = victim;
        // This frame gets the start callbacks out of the way, so the journal below holds only the
        // frame of the destruction.
        host.Step();
        Journal.Take();

        killer.Armed = true;
        host.Step();

        // Both still ran their late callbacks in the frame that asked for the destruction.
        Assert.Equal(
            ["victim.update", "child.update", "killer.alive-after-destroy=True",
             "victim.late", "child.late",
             "victim.disable", "child.disable", "child.destroy", "victim.destroy"],
            Journal.Take());
        // Comparing with null uses the engine's own operator, which counts a destroyed object as
        // null although the variable still holds a reference. That is why its Components can still
        // be read below.
        Assert.True(victim == null);
        Assert.True(child == null);
        Assert.False(victim);
        Assert.True(victim!.Components[0] == null);
        Assert.Null(SceneObject.Find("victim"));
        Assert.DoesNotContain(victim, host.Context.World.Objects);

        host.Step();
        Assert.Empty(Journal.Take());
    }

    [Fact]
    public void Destroy_now_runs_the_callbacks_at_once_and_a_scene_load_skips_roots_an_earlier_root_destroyed()
    {
        using var host = TestHost.Start();
        var victim = new SceneObject("victim", typeof(Probe));
        var keeper = new SceneObject("keeper").AddComponent<TakesAlong>();
        keeper.Other = new SceneObject("other", typeof(Probe));
        host.Step();
        Journal.Take();

        EngineObject.Destroy(victim);
        // The pending Destroy must not run the callbacks again: they appear once here, and the
        // frame stepped below adds only entries of "other".
        EngineObject.DestroyNow(victim);
        Assert.Equal(["victim.disable", "victim.destroy"], Journal.Take());
        Assert.True(victim == null);
        Assert.Null(SceneObject.Find("victim"));
        host.Step();
        Assert.Equal(["other.update", "other.late"], Journal.Take());

        // The keeper goes first and takes the other root with it; that root is not destroyed a second time.
        host.Context.World.LoadScene(null);
        Assert.Equal(["other.disable", "other.destroy"], Journal.Take());
    }

    [Fact]
    public void Destroyed_objects_compare_as_null_yet_keep_their_own_identity_in_collections()
    {
        using var host = TestHost.Start();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);
        host.Step();

        // Equals goes by identity, while == counts every destroyed object as null.
        Assert.False(a.Equals(b));
        Assert.False(a.Equals(null));
        Assert.True(a.Equals(a));
        var list = new List<SceneObject> { a, b };
        // If Equals followed ==, Remove would match a, the first destroyed object in the list, and
        // take out the wrong one.
        Assert.True(list.Remove(b));
        Assert.Same(a, Assert.Single(list));
        var set = new HashSet<EngineObject> { a, b };
        Assert.Equal(2, set.Count);
        Assert.Contains(b, set);
        Assert.True(a == null && b == null && a == b);
    }

    /// <summary>
    /// The expected frame is the first whose end reaches the delay. With a delay of 0.1 and frames
    /// of 0.04 the time passed is 0.04, 0.08, then 0.12, so it is frame 3; with 0.45 and 0.1 it is
    /// frame 5, at 0.5. A delay of zero means the end of the very next frame.
    /// </summary>
    [Theory]
    [InlineData(false, 0.0, 0.04, 1)]
    [InlineData(false, 0.1, 0.04, 3)]
    [InlineData(false, 0.45, 0.1, 5)]
    [InlineData(true, 0.1, 0.04, 3)]
    public void Delayed_destroy_happens_in_the_first_frame_end_after_the_delay(bool componentOnly, double delay, double frameSeconds, int expectedFrame)
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("a", typeof(Probe));
        var probe = obj.GetComponent<Probe>()!;
        // Uses up the start callback before the delay begins, so the last frame's entries hold no
        // start.
        host.Step(1, frameSeconds);
        EngineObject.Destroy(componentOnly ? probe : obj, (float)delay);

        // Steps the frames before the expected one; when that is frame 1, the loop does not run at
        // all.
        for (var frame = 1; frame < expectedFrame; frame++)
        {
            host.Step(1, frameSeconds);
            Assert.True(probe != null, $"destroyed already in frame {frame}");
        }
        Journal.Take();
        host.Step(1, frameSeconds);

        Assert.Equal(["a.update", "a.late", "a.disable", "a.destroy"], Journal.Take());
        Assert.True(probe == null);
        // Destroying only the component leaves its object alive, with an empty component list.
        Assert.Equal(componentOnly, obj != null);
        if (componentOnly)
        {
            Assert.Empty(obj!.Components);
        }
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_references_inside_it_at_the_copies()
    {
        using var host = TestHost.Start();
        var outside = new SceneObject("outside");
        var template = new SceneObject("tpl");
        template.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var child = new SceneObject("part");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var childLinker = child.AddComponent<Linker>();
        var linker = template.AddComponent<Linker>();
        linker.Number = 7;
        linker.Part = child;
        linker.PartTransform = child.Transform;
        linker.Peer = childLinker;
        linker.Outside = outside;
        linker.SetSecret("kept");
        // A reference from child up to root, so the copy has to resolve links in both directions.
        childLinker.Part = template;
        // Drops the create entries of the two template linkers, leaving only those of the copies
        // for the check below.
        Journal.Take();

        var copy = SceneObject.Instantiate(template);

        Assert.NotSame(template, copy);
        Assert.Equal("tpl", copy.Name);
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        var copyChild = Assert.Single(copy.Transform.Children).SceneObject;
        Assert.Equal("part", copyChild.Name);
        Assert.Equal(child.Transform.LocalScale, copyChild.Transform.LocalScale);

        var copied = copy.GetComponent<Linker>()!;
        var copiedChildLinker = copyChild.GetComponent<Linker>()!;
        Assert.NotSame(linker, copied);
        Assert.Equal(7, copied.Number);
        Assert.Equal("kept", copied.Secret);
        Assert.Same(copyChild, copied.Part);
        Assert.Same(copyChild.Transform, copied.PartTransform);
        Assert.Same(copiedChildLinker, copied.Peer);
        Assert.Same(copy, copiedChildLinker.Part);
        // An object outside the copied tree is not copied; both linkers share it.
        Assert.Same(outside, copied.Outside);

        // The copies are created with their fields already filled in, parent before child.
        Assert.Equal(["tpl.create number=7", "part.create number=0"], Journal.Take());
        // The template must keep its own component and references; only the copies are pointed
        // elsewhere.
        Assert.Same(linker, template.GetComponent<Linker>());
        Assert.Same(child, linker.Part);
    }

    [Fact]
    public void Instantiate_of_an_inactive_template_gives_an_inactive_copy_under_the_given_parent()
    {
        using var host = TestHost.Start();
        var template = new SceneObject("tpl");
        template.AddComponent<Linker>();
        // The template's linker was created while active, but the copy starts inactive and so has
        // its create still to come.
        template.SetActive(false);
        var holder = new SceneObject("holder");
        Journal.Take();

        var copy = SceneObject.Instantiate(template, holder.Transform);

        Assert.False(copy.ActiveSelf);
        Assert.Same(holder.Transform, copy.Transform.Parent);
        host.Step();
        Assert.Empty(Journal.Take());
        copy.SetActive(true);
        // Create for the copy's component runs inside SetActive, with no frame needed.
        Assert.Equal(["tpl.create number=0"], Journal.Take());
    }

    [Fact]
    public void Objects_marked_to_survive_are_kept_when_another_scene_loads()
    {
        using var host = TestHost.Start();
        var keep = new SceneObject("keep", typeof(Probe));
        var keptChild = new SceneObject("kept-child");
        keptChild.Transform.SetParent(keep.Transform);
        keep.SurviveSceneLoads();
        var gone = new SceneObject("gone", typeof(Probe));
        Journal.Take();

        // The old scene's objects go before the function builds the new ones, as the journal order
        // shows.
        host.Context.World.LoadScene(() => new SceneObject("next", typeof(Probe)));

        Assert.Equal(["gone.disable", "gone.destroy", "next.create", "next.enable"], Journal.Take());
        Assert.True(gone == null);
        Assert.True(keep != null);
        Assert.True(keptChild != null);
        Assert.Same(keep.Transform, keptChild.Transform.Parent);
        Assert.Equal(["keep", "kept-child", "next"], host.Context.World.Objects.Select(o => o.Name));
        host.Step();
        // No frame ran before the load, so the kept object starts only now. Each phase runs for
        // all objects before the next phase begins.
        Assert.Equal(["keep.start", "next.start", "keep.update", "next.update", "keep.late", "next.late"], Journal.Take());

        // Only a root may be marked to survive; this object has a parent, so the call raises.
        Assert.Throws<InvalidOperationException>(keptChild.SurviveSceneLoads);
    }

    [Fact]
    public void Find_and_FindFirst_skip_inactive_objects()
    {
        using var host = TestHost.Start();
        var hidden = new SceneObject("x", typeof(Probe));
        hidden.SetActive(false);
        var inactiveParent = new SceneObject("parent");
        var underInactive = new SceneObject("x", typeof(Probe));
        underInactive.Transform.SetParent(inactiveParent.Transform);
        // The second "x" is active itself, but its parent is not, and that is enough to hide it.
        inactiveParent.SetActive(false);
        Assert.Null(SceneObject.Find("x"));
        Assert.Null(SceneObject.FindFirst<Probe>());

        var shown = new SceneObject("x", typeof(Probe));
        Assert.Same(shown, SceneObject.Find("x"));
        Assert.Same(shown.GetComponent<Probe>(), SceneObject.FindFirst<Probe>());
        Assert.Null(SceneObject.Find("nobody"));
        Assert.Null(SceneObject.FindFirst<Linker>());

        EngineObject.Destroy(shown);
        host.Step();
        Assert.Null(SceneObject.Find("x"));
        Assert.Null(SceneObject.FindFirst<Probe>());
    }

    [Fact]
    public void Edit_mode_runs_only_components_marked_for_it()
    {
        using var host = TestHost.Start(fixedSteps: true);
        // Set before the components are added, because create and enable run inside AddComponent.
        host.Context.World.EditMode = true;
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>();
        obj.AddComponent<EditModeProbe>();
        host.Step(1, OneFixedStep);
        EngineObject.Destroy(obj);
        host.Step(1, OneFixedStep);

        // Both components sit on the object named "a", so callbacks from the unmarked one would
        // show up as doubled entries.
        Assert.Equal(
            ["a.create", "a.enable", "a.start", "a.fixed", "a.update", "a.late",
             "a.fixed", "a.update", "a.late", "a.disable", "a.destroy"],
            Journal.Take());
    }

    /// <summary>Destroys another object at once when it is destroyed itself.</summary>
    private sealed class TakesAlong : Component
    {
        public SceneObject? Other { get; set; }

        /// <summary>
        /// Runs while this object's own destruction is under way, so during a scene load another
        /// root can vanish before its turn.
        /// </summary>
        protected internal override void OnDestroy() => EngineObject.DestroyNow(Other);
    }

    /// <summary>Destroys its target from its update once armed, then checks the target is still there.</summary>
    private sealed class Destroyer : Component
    {
        public SceneObject? Target;
        public bool Armed;

        protected internal override void OnUpdate()
        {
            if (!Armed)
            {
                return;
            }
            // Disarmed first, so the destruction is asked for and logged in one frame only.
            Armed = false;
            EngineObject.Destroy(Target);
            // The comparison uses the engine's null rule, so True means the target is not
            // destroyed yet, not merely that the field is set.
            Journal.Add($"{Name}.alive-after-destroy={Target != null}");
        }
    }

    /// <summary>Holds references of every kind Instantiate must remap.</summary>
    private sealed class Linker : Component
    {
        public int Number;
        public SceneObject? Part;
        public Transform? PartTransform;
        public Linker? Peer;
        public SceneObject? Outside;
        /// <summary>
        /// Private and without a default worth testing, so a copy shows the text only if private
        /// fields are copied too.
        /// </summary>
        private string _secret = string.Empty;

        public string Secret => _secret;

        public void SetSecret(string value) => _secret = value;

        protected internal override void OnCreate() => Journal.Add($"{Name}.create number={Number}");
    }
}
