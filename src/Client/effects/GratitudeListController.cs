using Gildmere.Engine.Media;
using Gildmere.Engine.Scene;

namespace Gildmere.Client.Effects;

/// <summary>Holds the credits' video and switches its own object off when it starts; nothing here switches it on again.</summary>
public class GratitudeListController : Component
{
    [InspectorShown]
    private VideoPlayback? _videoPlayer;

    /// <summary>The video of the credits, set by the code that builds the scene (the game code too); the controller does not play it.</summary>
    public VideoPlayback? VideoPlayer
    {
        get => _videoPlayer;
        set => _videoPlayer = value;
    }

    protected override void OnStart() => SceneObject.SetActive(false);
}
