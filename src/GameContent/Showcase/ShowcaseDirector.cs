using Gildmere.Engine.Hosting;
using Gildmere.Engine.Input;
using Gildmere.Engine.Rendering;
using Gildmere.Engine.Scene;

namespace Core.Showcase;

/// <summary>
/// The showcase's frame, on one object that outlives its scenes: opens a scene when its key is pressed (through
/// the engine's scene load), switches the open scene's effects by their keys, shows and hides the credits, and
/// runs the SDK session (login at start, rewarded ad and error report by key). The hints say which keys exist.
/// </summary>
public sealed class ShowcaseDirector : Component
{
    public const string ObjectName = "Showcase";

    private IReadOnlyList<ShowcaseScene> _scenes = [];
    private IReadOnlyList<SceneKey> _keys = [];
    private string[] _shownStates = [];
    private SceneSettings _baseline;

    public ShowcaseScene? Current { get; private set; }

    public HintPanel Hints { get; private set; } = null!;

    public CreditsHolder Credits { get; private set; } = null!;

    public SdkSession Sdk { get; private set; } = null!;

    /// <summary>
    /// Leaves whatever scene is open for the showcase and opens the first of <paramref name="scenes"/>. Raises when
    /// a key is taken twice: by two scenes, by a scene and the showcase or the device, or by the first scene's effects.
    /// </summary>
    public static ShowcaseDirector Open(IReadOnlyList<ShowcaseScene> scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        if (scenes.Count == 0)
        {
            throw new ArgumentException("Expected at least one showcase scene, found none.", nameof(scenes));
        }
        CheckKeys(scenes.Select(s => (s.Key, $"the scene '{s.Title}'")));
        var root = new SceneObject(ObjectName);
        root.SurviveSceneLoads();
        var director = root.AddComponent<ShowcaseDirector>();
        director._scenes = scenes;
        director._baseline = SceneSettings.Read();
        director.Hints = HintPanel.Create(root);
        director.Credits = CreditsHolder.Create(root);
        director.Sdk = new SdkSession(director.ShowStatus, () => director.Current?.Title ?? string.Empty);
        director.ShowStatus();
        director.OpenScene(scenes[0]);
        return director;
    }

    /// <summary>Opens <paramref name="scene"/> in place of the open one, through the engine's scene load.</summary>
    public void OpenScene(ShowcaseScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        IReadOnlyList<SceneKey> keys = [];
        EngineContext.Current.World.LoadScene(() =>
        {
            _baseline.Restore();
            keys = scene.Build();
        });
        // A clash is the scene's fault; it is refused before any of its keys can act.
        CheckKeys([.. _scenes.Select(s => (s.Key, $"the scene '{s.Title}'")), .. keys.Select(k => (k.Key, $"the effect '{k.Label}' of '{scene.Title}'"))]);
        Current = scene;
        _keys = keys;
        _shownStates = new string[keys.Count];
        ShowHints();
    }

    protected override void OnStart() => Sdk.Start();

    protected override void OnUpdate()
    {
        Hints.Fit();
        foreach (var scene in _scenes)
        {
            if (UserInput.KeyWentDown(scene.Key) && scene != Current)
            {
                OpenScene(scene);
                return;
            }
        }
        foreach (var key in _keys)
        {
            if (UserInput.KeyWentDown(key.Key))
            {
                key.Press();
            }
        }
        if (UserInput.KeyWentDown(ShowcaseKeys.Credits))
        {
            Credits.Toggle();
        }
        if (UserInput.KeyWentDown(ShowcaseKeys.RewardedAd))
        {
            Sdk.ShowRewardedAd();
        }
        if (UserInput.KeyWentDown(ShowcaseKeys.LogError))
        {
            Sdk.LogError();
        }
        // Also catches a switch made elsewhere, such as in the inspector.
        for (var i = 0; i < _keys.Count; i++)
        {
            if (_keys[i].State() != _shownStates[i])
            {
                ShowHints();
                break;
            }
        }
    }

    private void ShowHints()
    {
        var scene = Current!;
        Hints.Scene.Text = "Gildmere showcase: " + scene.Title;
        Hints.Keys.Text = "Scenes: " + string.Join("   ", _scenes.Select(s => ShowcaseKeys.Label(s.Key) + " " + s.Title));
        for (var i = 0; i < _keys.Count; i++)
        {
            _shownStates[i] = _keys[i].State();
        }
        Hints.Effects.Text = _keys.Count == 0
            ? "Effects: none to switch in this scene"
            : "Effects: " + string.Join("   ", _keys.Select((k, i) => $"{ShowcaseKeys.Label(k.Key)} {k.Label} {_shownStates[i]}"));
        Hints.Actions.Text = string.Join("   ",
            ShowcaseKeys.Label(ShowcaseKeys.Credits) + " Credits",
            ShowcaseKeys.Label(ShowcaseKeys.RewardedAd) + " Rewarded ad",
            ShowcaseKeys.Label(ShowcaseKeys.LogError) + " Log an error",
            ShowcaseKeys.Label(Key.F1) + " Inspector");
    }

    private void ShowStatus() => Hints.ShowStatus(Sdk);

    private static void CheckKeys(IEnumerable<(Key Key, string Owner)> keys)
    {
        var owners = new Dictionary<Key, string>();
        foreach (var key in ShowcaseKeys.Taken)
        {
            owners[key] = "the showcase itself";
        }
        foreach (var (key, owner) in keys)
        {
            if (!owners.TryAdd(key, owner))
            {
                throw new InvalidOperationException($"Expected a key of its own for {owner}, found {key} taken by {owners[key]}.");
            }
        }
    }

    /// <summary>The scene-wide settings a scene may change; each scene starts from those the showcase found.</summary>
    private readonly record struct SceneSettings(ColorF Ambient, Material? SkyBox, RenderFeature[] Features)
    {
        public static SceneSettings Read() => new(Lighting.Ambient, Lighting.SkyBox, [.. Gpu.Pipeline.Features]);

        public void Restore()
        {
            Lighting.Ambient = Ambient;
            Lighting.SkyBox = SkyBox;
            foreach (var feature in Gpu.Pipeline.Features.Except(Features).ToArray())
            {
                Gpu.Pipeline.Remove(feature);
            }
        }
    }
}
