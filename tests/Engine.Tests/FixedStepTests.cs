/*
 * Steps a headless host with chosen frame times and checks how many fixed steps of 0.02 s fall
 * into each frame and what time each step sees. The nested component does the recording: its fixed
 * callback counts steps, and its update callback files the count for that frame and starts again
 * at zero. The tests read these lists only once the stepping is over.
 */
using Gildmere.Engine.Hosting;
using Gildmere.Engine.Loop;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Tests;

public sealed class FixedStepTests
{
    /// <summary>
    /// In the 0.025 s row the remainder grows by 0.005 s a frame, so the fourth frame has 0.015 +
    /// 0.025 = 0.04 s to spend, which is two steps.
    /// </summary>
    [Theory]
    [InlineData(0.05, null, new[] { 2, 3, 2 })] // the 0.01 s left over carries into the next frame
    [InlineData(0.01, null, new[] { 0, 1, 0, 1 })]
    [InlineData(0.025, null, new[] { 1, 1, 1, 2 })]
    [InlineData(1.0, null, new[] { 16, 17 })] // a stall counts as a third of a second
    [InlineData(1.0, 0.11, new[] { 5, 6 })]
    public void Fixed_steps_follow_the_frame_time_up_to_the_cap(double frameSeconds, double? maximumDelta, int[] expectedPerFrame)
    {
        using var host = new HeadlessHost();
        if (maximumDelta is { } cap)
        {
            host.Context.Time.MaximumDeltaTime = (float)cap;
        }
        var counter = new SceneObject("counter").AddComponent<FixedCounter>();

        host.Step(expectedPerFrame.Length, frameSeconds);

        Assert.Equal(expectedPerFrame, counter.PerFrame);
        Assert.All(counter.FixedDeltas, d => Assert.Equal(0.02f, d));
        var expectedFrameDelta = (float)Math.Min(frameSeconds, maximumDelta ?? 1.0 / 3.0);
        Assert.All(counter.FrameDeltas, d => Assert.Equal(expectedFrameDelta, d, 1e-6f));
    }

    [Fact]
    public void Fixed_time_advances_by_whole_steps()
    {
        using var host = new HeadlessHost();
        var counter = new SceneObject("counter").AddComponent<FixedCounter>();

        host.Step(3, 0.05);

        // Three frames of 0.05 s give 2 + 3 + 2 steps. The first step already reads 0.02, so the
        // clock moves before the callback runs.
        Assert.Equal(7, counter.FixedTimes.Count);
        for (var i = 0; i < counter.FixedTimes.Count; i++)
        {
            Assert.Equal(0.02 * (i + 1), counter.FixedTimes[i], 1e-6);
        }
    }

    private sealed class FixedCounter : Component
    {
        private int _count;

        public List<int> PerFrame { get; } = [];

        public List<float> FixedDeltas { get; } = [];

        public List<double> FixedTimes { get; } = [];

        public List<float> FrameDeltas { get; } = [];

        protected internal override void OnFixedUpdate()
        {
            _count++;
            FixedDeltas.Add(Time.DeltaTime);
            FixedTimes.Add(Time.TimeSinceStart);
        }

        protected internal override void OnUpdate()
        {
            // This count belongs to the current frame only because the fixed steps of a frame run
            // before its update.
            PerFrame.Add(_count);
            FrameDeltas.Add(Time.DeltaTime);
            _count = 0;
        }
    }
}
