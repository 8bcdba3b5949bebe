using Core.Showcase;
using Gildmere.Engine.Core;

namespace Core;

/// <summary>The entry point of the downloaded game code.</summary>
public static class GameManager
{
    /// <summary>Leaves the start scene for the showcase, whose first scene opens at once.</summary>
    public static void GameStart()
    {
        // A sample for developers: its log keeps information lines, so that what the game asked of the SDK and
        // what came back can be read in the player log. Error entries still pass, and still reach the SDK.
        Log.FilterLevel = LogLevel.Info;
        ShowcaseDirector.Open(ShowcaseScenes.All());
        Log.Info("GameStart");
    }
}
