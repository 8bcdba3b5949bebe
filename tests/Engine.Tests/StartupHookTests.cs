/*
 * Checks that a method marked RunBeforeFirstScene runs before the engine builds its first scene.
 * The hook and the scene builder add to one static list, whose order and thread ids the test
 * compares. That list outlives a single host, so it has to be cleared before the host starts.
 */
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests;

public sealed class StartupHookTests
{
    [Fact]
    public void Hook_runs_once_on_the_main_thread_before_the_first_scene_is_built()
    {
        StartupHook.Calls.Clear();
        Journal.Take();
        var options = new EngineOptions
        {
            BuildFirstScene = () =>
            {
                StartupHook.Calls.Add(("scene", Environment.CurrentManagedThreadId));
                new SceneObject("first", typeof(Probe));
            },
        };

        using var host = new HeadlessHost(options);

        var main = host.Context.Sync.MainThreadId;
        Assert.Equal([("hook", main), ("scene", main)], StartupHook.Calls);
        Assert.Equal(0, StartupHook.ObjectsSeenByLastCall);
        Assert.Equal(["first.create", "first.enable"], Journal.Take());
    }
}

/// <summary>Records when the engine calls it; every host started in this assembly does.</summary>
public static class StartupHook
{
    public static List<(string What, int Thread)> Calls { get; } = [];

    /// <summary>
    /// Stays −1 until the first call, so that 0 can only mean a call that found an empty world.
    /// </summary>
    public static int ObjectsSeenByLastCall { get; private set; } = -1;

    [RunBeforeFirstScene]
    private static void BeforeFirstScene()
    {
        Calls.Add(("hook", Environment.CurrentManagedThreadId));
        ObjectsSeenByLastCall = EngineContext.Current.World.Objects.Count;
    }
}
