/*
 * Checks that adding a component also adds the companions named by its RequiresComponent
 * attribute. The private component types at the end form small requirement graphs: a chain with a
 * branch, an abstract requirement and a cycle. Tests read the result from the order of the
 * object's components, and the first also from the Journal lines that the OnCreate methods write.
 */
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests;

public sealed class CompanionTests
{
    [Fact]
    public void Adding_a_component_adds_its_missing_companions_first_and_their_own_before_them()
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("rig");

        obj.AddComponent<Rig>();

        // Rig asks for Mount and then Lamp, and Mount asks for Lens, so the order is Lens, Mount,
        // Lamp, Rig.
        Assert.Equal([typeof(Lens), typeof(Mount), typeof(Lamp), typeof(Rig)], obj.Components.Select(c => c.GetType()));
        // Each creation step already finds what its type requires.
        Assert.Equal(["Lens.create", "Mount.create lens=True", "Lamp.create", "Rig.create mount=True lamp=True"], Journal.Take());
    }

    [Fact]
    public void Companions_already_there_are_not_added_again_whichever_way_the_component_is_added()
    {
        using var host = TestHost.Start();

        var byType = new SceneObject("a", typeof(Lens), typeof(Mount));
        var added = new SceneObject("b");
        added.AddComponent<Lens>();
        added.AddComponent(typeof(Mount));
        // Only companions are skipped when present: asking for a second Mount outright adds it,
        // while the one Lens serves both.
        added.AddComponent(typeof(Mount));
        var lit = new SceneObject("c");
        // Spot derives from LightSource, so it meets Lit's requirement although the attribute
        // names the abstract base.
        lit.AddComponent<Spot>();
        lit.AddComponent<Lit>();

        Assert.Equal([typeof(Lens), typeof(Mount)], byType.Components.Select(c => c.GetType()));
        Assert.Equal([typeof(Lens), typeof(Mount), typeof(Mount)], added.Components.Select(c => c.GetType()));
        Assert.Equal([typeof(Spot), typeof(Lit)], lit.Components.Select(c => c.GetType()));
    }

    [Fact]
    public void A_missing_companion_that_cannot_be_made_is_refused_by_name()
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("unlit");

        var error = Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Lit>());

        Assert.Contains("Lit requires a LightSource on 'unlit'", error.Message, StringComparison.Ordinal);
        Assert.Contains("found an abstract type", error.Message, StringComparison.Ordinal);
        // The refusal leaves the object as it was, without Lit itself.
        Assert.Empty(obj.Components);
    }

    [Fact]
    public void Two_types_that_require_each_other_are_both_added_once()
    {
        using var host = TestHost.Start();
        var obj = new SceneObject("pair");

        obj.AddComponent<Ping>();

        // Ping needs Pong, so Pong comes first. Pong needs Ping in turn, but the Ping already
        // being added counts, so the cycle ends there.
        Assert.Equal([typeof(Pong), typeof(Ping)], obj.Components.Select(c => c.GetType()));
    }

    private sealed class Lens : Component
    {
        protected internal override void OnCreate() => Journal.Add("Lens.create");
    }

    /// <summary>
    /// Its journal line says lens=True only if Lens is already on the object when Mount is created.
    /// </summary>
    [RequiresComponent(typeof(Lens))]
    private sealed class Mount : Component
    {
        protected internal override void OnCreate() => Journal.Add($"Mount.create lens={GetComponent<Lens>() != null}");
    }

    private sealed class Lamp : Component
    {
        protected internal override void OnCreate() => Journal.Add("Lamp.create");
    }

    /// <summary>
    /// The order of the types here decides that Mount is added before Lamp, which the first test
    /// relies on.
    /// </summary>
    [RequiresComponent(typeof(Mount), typeof(Lamp))]
    private sealed class Rig : Component
    {
        protected internal override void OnCreate() =>
            Journal.Add($"Rig.create mount={GetComponent<Mount>() != null} lamp={GetComponent<Lamp>() != null}");
    }

    /// <summary>
    /// Being abstract, it cannot be created as a missing companion; an object needs a concrete
    /// subclass such as Spot before Lit is added.
    /// </summary>
    private abstract class LightSource : Component;

    private sealed class Spot : LightSource;

    [RequiresComponent(typeof(LightSource))]
    private sealed class Lit : Component;

    [RequiresComponent(typeof(Pong))]
    private sealed class Ping : Component;

    [RequiresComponent(typeof(Ping))]
    private sealed class Pong : Component;
}
