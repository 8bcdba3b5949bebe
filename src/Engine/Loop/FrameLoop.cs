namespace Gildmere.Engine;

/// <summary>The frame-loop description of the current context: read it, change the copy, install it.</summary>
public static class FrameLoop
{
    /// <summary>Marker of the root step, whose sub-steps are the phases.</summary>
    public sealed class Root;

    public static LoopStep GetCurrent() => EngineContext.Current.Loop.GetCurrent();

    public static LoopStep GetDefault() => EngineContext.Current.Loop.Default.Copy();

    public static void Install(LoopStep root) => EngineContext.Current.Loop.Install(root);
}
