/*
 * Tests how the showcase director opens scenes, switches them by key and refuses keys with two
 * owners. The first test enters through GameManager.GameStart and visits the real scenes. The
 * others pass fake scenes to ShowcaseDirector.Open, whose Build runs a delegate from the test, so
 * builds can be counted and global lighting and pipeline state changed from inside one. The host
 * has to exist before either entry point is called; the field initializer sees to that, with a new
 * instance for each test.
 */
using Core;
using Core.Showcase;
using Core.Showcase.Scenes;
using Gildmere.Engine.Input;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Gildmere.GameContent.Tests;

public sealed class ShowcaseDirectorTests : IDisposable
{
    private readonly ShowcaseHost _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_game_start_leaves_the_start_scene_for_the_gems_and_keeps_what_survives_scene_loads()
    {
        // Two objects from before the start, alike except for the mark on the second. That one
        // goes and the other stays shows that the gems arrive through a scene load.
        var startScreen = new SceneObject("Start Screen");
        var launcher = new SceneObject("Launcher");
        launcher.SurviveSceneLoads();

        GameManager.GameStart();

        Assert.True(startScreen.IsDestroyed);
        Assert.False(launcher.IsDestroyed);
        var director = Assert.IsType<ShowcaseDirector>(SceneObject.FindFirst<ShowcaseDirector>());
        var gems = Assert.IsType<GemMirrorScene>(director.Current);
        // The pointer's rays and the camera effects need the scene's camera to be the main one.
        Assert.Same(gems.Camera, Camera.Main);
        Assert.Equal("Scenes: [1] Gems on a mirror   [2] Weapon range   [3] Simple scene", director.Hints.Keys.Text);
        Assert.Equal("Effects: [F] Flares on   [L] Flares layer 2 on   [M] Tonemapping on", director.Hints.Effects.Text);

        // A digit that opens no scene changes nothing; the open scene's own digit neither.
        var root = SceneObject.Find(GemMirrorScene.RootName);
        _run.Host.PressKey(Key.Digit4);
        _run.Host.PressKey(Key.Digit1);
        // Compares the object itself, since a rebuilt scene would have a new root under the same
        // name.
        Assert.Same(root, SceneObject.Find(GemMirrorScene.RootName));
        Assert.Same(gems, director.Current);

        _run.Host.PressKey(Key.Digit2);
        var range = Assert.IsType<WeaponRangeScene>(director.Current);
        Assert.True(root!.IsDestroyed);
        // The weapons aim through the main camera's ray.
        Assert.Same(range.Camera, Camera.Main);
        Assert.Equal("Effects: [Q] Projectile weapon on   [W] Particle weapon on", director.Hints.Effects.Text);
        // Looked up again because root still refers to the destroyed gem scene, which would make
        // the next IsDestroyed check pass without proving anything.
        root = SceneObject.Find(WeaponRangeScene.RootName);

        _run.Host.PressKey(Key.Digit3);
        var scene = Assert.IsType<SimpleScene>(director.Current);
        Assert.True(root!.IsDestroyed);
        Assert.Same(scene.Camera, Camera.Main);
        Assert.Single(SceneObject.Find(SimpleScene.RootName)!.GetComponentsInChildren<Light>());
        // The bulbs are the brightest points there are: above 1 in every channel.
        var bulbs = SceneObject.Find(SimpleScene.RootName)!.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.SharedMaterial!.Shader == ShowcaseShaders.Emissive).ToList();
        Assert.Equal(3, bulbs.Count);
        Assert.All(SimpleScene.BulbColors, c => Assert.True(c.R > 1 && c.G > 1 && c.B > 1, $"bulb colour {c}"));
        Assert.Equal("Effects: [F] Flares off   [T] Tint off   [Y] Tint colour amber", director.Hints.Effects.Text);
    }

    [Fact]
    public void Switching_scenes_rebuilds_through_the_scene_load_and_each_scene_starts_from_the_showcases_settings()
    {
        // The state lives in the test and the toggle reaches it through its two delegates, so the
        // test can also change it without the director being told.
        var glow = false;
        var first = new FakeScene(Key.Digit1, "Gems", () =>
        {
            // This build leaves a red ambient light and a pipeline feature behind and has no code
            // to undo them. Whatever is restored after the switch is therefore the showcase's
            // doing.
            Lighting.Ambient = new ColorF(1, 0, 0);
            Gpu.Pipeline.Add(new FakeFeature());
            return [new SceneToggle(Key.G, "Glow", () => glow, on => glow = on)];
        });
        var second = new FakeScene(Key.Digit2, "Range", () => []);
        // Has to be read before Open, which builds the first scene and turns the ambient light
        // red.
        var ambient = Lighting.Ambient;

        var director = ShowcaseDirector.Open([first, second]);

        Assert.Equal("Scenes: [1] Gems   [2] Range", director.Hints.Keys.Text);
        Assert.Equal("Effects: [G] Glow off", director.Hints.Effects.Text);
        _run.Host.PressKey(Key.G);
        Assert.True(glow);
        Assert.Equal("Effects: [G] Glow on", director.Hints.Effects.Text);
        // Switched elsewhere (the inspector): the hints follow in the next frame.
        glow = false;
        _run.Host.Step();
        Assert.Equal("Effects: [G] Glow off", director.Hints.Effects.Text);

        var gems = SceneObject.Find("Gems");
        _run.Host.PressKey(Key.Digit2);

        Assert.True(gems!.IsDestroyed);
        Assert.NotNull(SceneObject.Find("Range"));
        Assert.Same(second, director.Current);
        Assert.Equal(ambient, Lighting.Ambient);
        Assert.Empty(Gpu.Pipeline.Features);
        Assert.Equal("Gildmere showcase: Range", director.Hints.Scene.Text);
        Assert.Equal("Effects: none to switch in this scene", director.Hints.Effects.Text);
        // The closed scene's keys are gone with it.
        _run.Host.PressKey(Key.G);
        // glow was already false before the press, so a key still bound to the closed scene would
        // have turned it on.
        Assert.False(glow);
        Assert.Equal(1, second.Builds);
        // The open scene's own key must not build it again, so the count stays at 1. Going back to
        // the first scene does build it anew, and its feature is then in the pipeline once, not
        // twice.
        _run.Host.PressKey(Key.Digit2);
        Assert.Equal(1, second.Builds);
        _run.Host.PressKey(Key.Digit1);
        Assert.Equal(2, first.Builds);
        Assert.Single(Gpu.Pipeline.Features);
    }

    [Theory]
    [InlineData("scene on the credits key", "Expected a key of its own for the scene 'Gems', found C taken by the showcase itself.")]
    [InlineData("two scenes on one key", "Expected a key of its own for the scene 'Range', found Digit1 taken by the scene 'Gems'.")]
    [InlineData("effect on the ad key", "Expected a key of its own for the effect 'Tint' of 'Gems', found R taken by the showcase itself.")]
    [InlineData("effect on a scene key", "Expected a key of its own for the effect 'Tint' of 'Gems', found Digit2 taken by the scene 'Range'.")]
    public void A_key_taken_twice_is_refused_with_both_owners_named(string clash, string message)
    {
        // The last arm serves "effect on a scene key" and would also catch a misspelt name. There
        // the scene owning Digit2 is listed after the one whose effect wants it, so the check has
        // to know the keys of later scenes too.
        IReadOnlyList<ShowcaseScene> scenes = clash switch
        {
            "scene on the credits key" => [new FakeScene(Key.C, "Gems", () => [])],
            "two scenes on one key" => [new FakeScene(Key.Digit1, "Gems", () => []), new FakeScene(Key.Digit1, "Range", () => [])],
            "effect on the ad key" => [new FakeScene(Key.Digit1, "Gems", () => [Toggle(Key.R)])],
            _ => [new FakeScene(Key.Digit1, "Gems", () => [Toggle(Key.Digit2)]), new FakeScene(Key.Digit2, "Range", () => [])],
        };

        // The clash has to come out of Open itself, before a key is pressed. In both effect cases
        // the effect belongs to the first scene in the list.
        var refused = Assert.Throws<InvalidOperationException>(() => ShowcaseDirector.Open(scenes));

        Assert.Equal(message, refused.Message);
    }

    /// <summary>
    /// Always reads as off and ignores being switched, since the clash cases depend only on its key
    /// and its label.
    /// </summary>
    private static SceneToggle Toggle(Key key) => new(key, "Tint", () => false, _ => { });

    /// <summary>
    /// Key and title come from the constructor, and the toggles from the delegate, which runs anew
    /// on each Build and so repeats its side effects.
    /// </summary>
    private sealed class FakeScene(Key key, string title, Func<IReadOnlyList<SceneToggle>> build) : ShowcaseScene
    {
        public override Key Key => key;

        public override string Title => title;

        public int Builds { get; private set; }

        public override IReadOnlyList<SceneToggle> Build()
        {
            Builds++;
            // Stands for the scene's content: the tests find it by the title and tell from
            // IsDestroyed whether the switch removed it.
            _ = new SceneObject(title);
            return build();
        }
    }

    /// <summary>
    /// Draws nothing, as both overrides are empty; the tests look only at whether it is listed in
    /// Gpu.Pipeline.Features.
    /// </summary>
    private sealed class FakeFeature : RenderFeature
    {
        protected override void Create()
        {
        }

        protected override void AddPasses(CameraRenderer renderer, RenderingData data)
        {
        }
    }
}
