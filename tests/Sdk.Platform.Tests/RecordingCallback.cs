using System.Collections.Concurrent;
using Gildmere.Engine.Android;

namespace Gildmere.Sdk.Platform.Tests;

/// <summary>A Java callback object that records each answer with the thread it came on.</summary>
public sealed class RecordingCallback() : JavaProxy(GantryCallback.InterfaceName)
{
    private readonly BlockingCollection<Answer> _answers = [];

    public void onFinish(int ret, string? msg, string? callbackData) =>
        _answers.Add(new Answer(ret, msg, callbackData, Environment.CurrentManagedThreadId));

    /// <summary>The next answer; answers from the SDK's worker threads may still be on their way.</summary>
    public Answer Next()
    {
        Assert.True(_answers.TryTake(out var answer, TimeSpan.FromSeconds(10)), "No answer arrived.");
        return answer!;
    }

    public int Pending => _answers.Count;

    public sealed record Answer(int Ret, string? Msg, string? Data, int ThreadId);
}
