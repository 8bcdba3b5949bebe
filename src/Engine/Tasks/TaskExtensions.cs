using Gildmere.Engine.Core;

namespace Gildmere.Engine.Tasks;

public static class TaskExtensions
{
    /// <summary>Lets a task run on unobserved; if it fails, the failure goes to the engine log as an exception entry.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
        {
            return;
        }
        var log = Running<LogService>.InstanceOrNull;
        task.ContinueWith(
            static (t, state) =>
            {
                var inner = t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception;
                if (state is LogService engineLog)
                {
                    // A task of an engine that has ended does not report into the one running now.
                    if (!Running<LogService>.IsCurrent(engineLog))
                    {
                        Console.Error.WriteLine(inner);
                    }
                    else
                    {
                        engineLog.WriteException(inner);
                    }
                }
                else
                {
                    Log.Exception(inner);
                }
            },
            log,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
