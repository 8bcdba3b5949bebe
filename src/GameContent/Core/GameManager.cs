using Gildmere.Engine.Core;
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;


namespace Core;

/// <summary>The entry point of the downloaded game code.</summary>
public static class GameManager
{
    public const string SceneName = "GameScene";

    /// <summary>Leaves the start scene for the game's first scene; for now one that says the game has started.</summary>
    public static void GameStart()
    {
        EngineContext.Current.World.LoadScene(() => new SceneObject(SceneName).AddComponent<GameStartedScene>());
        Log.Info("GameStart");
    }
}
