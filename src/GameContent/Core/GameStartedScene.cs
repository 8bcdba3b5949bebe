using Gildmere.Engine;

namespace Core;

/// <summary>The scene shown once the game code runs.</summary>
public sealed class GameStartedScene : Component
{
    public const string Message = "The game has started.";

    public string Text { get; private set; } = string.Empty;

    protected override void OnCreate() => Text = Message;
}
