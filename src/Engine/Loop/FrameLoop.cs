using Gildmere.Engine.Core;

namespace Gildmere.Engine.Loop;

/// <summary>The frame-loop description of the current context: read it, change the copy, install it.</summary>
public static class FrameLoop
{
    /// <summary>Marker of the root step, whose sub-steps are the phases.</summary>
    public sealed class Root;

    public static LoopStep GetCurrent() => Running<FrameLoopRunner>.Instance.GetCurrent();

    public static LoopStep GetDefault() => Running<FrameLoopRunner>.Instance.Default.Copy();

    public static void Install(LoopStep root) => Running<FrameLoopRunner>.Instance.Install(root);
}
