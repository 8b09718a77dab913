using Kirvane.Engine.Diagnostics;

namespace Kirvane.Engine.Async;

/// <summary>
/// Fire-and-forget for async game code: a task started with <see cref="Run"/> or marked with
/// <see cref="Forget(Task, string?)"/> has its failure logged once (with its stack) and never crashes the game;
/// ending by cancellation is quiet.
/// </summary>
public static class FrameTasks
{
    /// <summary>Starts <paramref name="body"/> now (its first part runs synchronously) and logs a failure once.</summary>
    public static Task Run(Func<CancellationToken, Task> body, CancellationToken token = default, string? name = null)
    {
        Task task;
        try
        {
            task = body(token);
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }

        task.Forget(name);
        return task;
    }

    /// <summary>Observes the task: a failure is logged once, cancellation is ignored.</summary>
    public static void Forget(this Task task, string? name = null)
    {
        if (task.IsCompleted)
        {
            Observe(task, name);
            return;
        }

        task.ContinueWith(
            static (t, s) => Observe(t, (string?)s),
            name,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Observes the value task (see <see cref="Forget(Task, string?)"/>).</summary>
    public static void Forget(this ValueTask task, string? name = null)
    {
        if (task.IsCompletedSuccessfully)
        {
            task.GetAwaiter().GetResult(); // hands a pooled wait back
            return;
        }

        task.AsTask().Forget(name);
    }

    /// <summary>True for an exception that only says the work was cancelled.</summary>
    public static bool IsCancellation(Exception e) =>
        e is OperationCanceledException || (e is AggregateException a && a.InnerExceptions.Count == 1 && a.InnerExceptions[0] is OperationCanceledException);

    private static void Observe(Task t, string? name)
    {
        if (!t.IsFaulted)
        {
            return;
        }

        var ex = t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerExceptions[0] : t.Exception;
        if (!IsCancellation(ex))
        {
            Log.Exception(ex, name ?? "async task");
        }
    }
}
