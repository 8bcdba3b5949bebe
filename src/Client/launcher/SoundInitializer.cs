using Gildmere.Engine.Scene;
using Gildmere.Engine.Services;

namespace Gildmere.Client.Launcher;

/// <summary>The sound engine's start-up object: opens the audio device when the launcher switches it on.</summary>
internal sealed class SoundInitializer : Component
{
    protected override void OnCreate() => Audio.OpenDevice();
}
