namespace Gildmere.Engine.Content;

/// <summary>Outcome of a content operation: still running, succeeded or failed.</summary>
public enum HandleStatus
{
    None,
    Succeeded,
    Failed,
}
