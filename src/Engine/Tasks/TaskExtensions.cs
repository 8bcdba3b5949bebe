namespace Gildmere.Engine;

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
        var context = EngineContext.CurrentOrNull;
        task.ContinueWith(
            static (t, state) =>
            {
                var inner = t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerException! : t.Exception;
                if (state is EngineContext ctx)
                {
                    // A task of an engine that has ended does not report into the one running now.
                    if (ctx.IsDisposed)
                    {
                        Console.Error.WriteLine(inner);
                    }
                    else
                    {
                        ctx.Log.WriteException(inner);
                    }
                }
                else
                {
                    Log.Exception(inner);
                }
            },
            context,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
