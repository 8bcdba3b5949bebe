/*
 * Checks what SceneObject.Instantiate carries from a template into its copy, what it leaves
 * behind, and where the copy stands when its callbacks run. Holder has a field for each kind of
 * state in question: plain values, an array and lists that refer to scene objects, and members
 * marked NotCopied. PlaceReporter writes its world position to the shared Journal from OnCreate,
 * so a test can tell whether the place was set before or after that callback.
 */
using System.Numerics;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests.Scene;

public sealed class InstantiateTests
{
    [Fact]
    public void A_copy_gets_its_own_components_children_arrays_and_lists()
    {
        using var host = TestHost.Start();
        var template = new SceneObject("tpl");
        var left = new SceneObject("left");
        left.Transform.SetParent(template.Transform);
        var right = new SceneObject("right");
        right.Transform.SetParent(template.Transform);
        var outside = new SceneObject("outside");
        var holder = template.AddComponent<Holder>();
        holder.Speed = 4.5f;
        // Two of these parts belong to the template's own hierarchy and one does not, because the
        // two kinds of reference are copied differently.
        holder.Parts = [left, right, outside];
        holder.Weights = [1, 2];
        holder.Names.Add("a");
        holder.Found.Add(right.Transform);
        holder.Scratch.Add(9);
        holder.Counter = 3;

        var copy = SceneObject.Instantiate(template);
        var copied = copy.GetComponent<Holder>()!;
        var copyLeft = copy.Transform.GetChild(0).SceneObject;
        var copyRight = copy.Transform.GetChild(1).SceneObject;

        Assert.NotSame(holder, copied);
        Assert.Equal(4.5f, copied.Speed);
        Assert.NotSame(holder.Parts, copied.Parts);
        // References into the template now point at the matching objects in the copy, while the
        // reference to an object beyond it still names that same object.
        Assert.Equal([copyLeft, copyRight, outside], copied.Parts);
        Assert.NotSame(holder.Weights, copied.Weights);
        Assert.Equal([1, 2], copied.Weights);
        Assert.NotSame(holder.Names, copied.Names);
        Assert.Equal(["a"], copied.Names);
        Assert.Equal([copyRight.Transform], copied.Found);
        // Run-time state starts as on a new component.
        Assert.Empty(copied.Scratch);
        Assert.Equal(0, copied.Counter);

        // Writes through the copy must not show up in the template, which proves that the array
        // and the list are separate storage.
        copied.Parts[0] = outside;
        copied.Names.Add("b");
        Assert.Same(left, holder.Parts[0]);
        Assert.Equal(["a"], holder.Names);
    }

    [Fact]
    public void A_copy_at_a_place_is_there_before_its_first_callback()
    {
        using var host = TestHost.Start();
        var template = new SceneObject("tpl");
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var tip = new SceneObject("tip");
        tip.Transform.SetParent(template.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        tip.AddComponent<PlaceReporter>();
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);
        holder.Transform.EulerAngles = new Vector3(0, 90, 0);
        // Empties the journal of whatever the template's own tip wrote, so that the single entry
        // expected below can only come from the copy.
        Journal.Take();

        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Orientation.FromEuler(new Vector3(0, 180, 0)), holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        // The place given is in world space: the new parent stands at x = 10 and is turned by 90°,
        // yet neither shifts the result.
        Near.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Near.SameRotation(Orientation.FromEuler(new Vector3(0, 180, 0)), copy.Transform.Rotation);
        Assert.Equal(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        // The tip one unit ahead, scaled by 2, of a copy turned to face −z.
        var created = Assert.Single(Journal.Take());
        // The tip's offset of 2 points to −z after the half turn, so z is 3 − 2 = 1.
        Assert.Equal("tip.create at <1, 2, 1>", created);
    }

    [Fact]
    public void A_component_template_answers_the_copys_component()
    {
        using var host = TestHost.Start();
        var template = new SceneObject("tpl");
        var child = new SceneObject("child");
        child.Transform.SetParent(template.Transform);
        var holder = child.AddComponent<Holder>();
        holder.Speed = 7;

        var copied = SceneObject.Instantiate(holder, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(holder, copied);
        Assert.Equal(7, copied.Speed);
        Assert.Equal("child", copied.Name);
        // Only the component's own object is copied, at the top of the hierarchy.
        Assert.Null(copied.Transform.Parent);
        // The two roots are the template and the copy; the child that was copied still sits under
        // the template.
        Assert.Equal(2, host.Context.World.RootObjects.Count());
        EngineObject.Destroy(child);
        host.Step();
        // Once the destroyed child is gone after a step, its component is refused as a template.
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(holder, Vector3.Zero, Quaternion.Identity));
    }

    private sealed class Holder : Component
    {
        public float Speed;
        public SceneObject[] Parts = [];
        public int[] Weights = [];
        public List<string> Names = [];
        public List<Transform> Found = [];

        [NotCopied]
        public readonly List<int> Scratch = [];

        /// <summary>
        /// The field target puts the attribute on the backing field, where an auto-property keeps
        /// its value.
        /// </summary>
        [field: NotCopied]
        public int Counter { get; set; }
    }

    private sealed class PlaceReporter : Component
    {
        protected internal override void OnCreate()
        {
            var p = Transform.Position;
            Journal.Add(FormattableString.Invariant($"{Name}.create at <{MathF.Round(p.X, 3)}, {MathF.Round(p.Y, 3)}, {MathF.Round(p.Z, 3)}>"));
        }
    }
}
