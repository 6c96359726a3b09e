using System.Runtime.ExceptionServices;

namespace Zav.Engine.Jobs;

/// <summary>A scheduled batch: ask whether it is done, or wait for it on the main thread.</summary>
public sealed class JobHandle
{
    readonly Task task;

    internal JobHandle(Task task) => this.task = task;

    public static JobHandle Completed { get; } = new(Task.CompletedTask);

    public bool IsCompleted => task.IsCompleted;

    /// <summary>Waits for the batch; an exception thrown by the body is thrown here (the first one).</summary>
    public void Complete()
    {
        try { task.Wait(); }
        catch (AggregateException e)
        {
            var first = e.Flatten().InnerExceptions[0];
            ExceptionDispatchInfo.Capture(first).Throw();
        }
    }
}
