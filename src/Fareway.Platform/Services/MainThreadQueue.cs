using System.Collections.Concurrent;
using Fareway.Platform.Core;

namespace Fareway.Platform.Services;

/// <summary>
/// Hands work done elsewhere (a download, a service's worker) back to the world's own thread: a step
/// posted from any thread runs in the next frame's system step, in the order it was posted. Nothing of
/// the world is safe to touch from another thread, the log included, so a worker posts instead.
/// </summary>
public sealed class MainThreadQueue : WorldSystem
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Before the other systems, so what arrives is seen by them in the same frame.</summary>
    public override int Order => -1000;

    /// <summary>Steps waiting for the next frame.</summary>
    public int Pending => pending.Count;

    /// <summary>Queues <paramref name="step"/> for the next frame; safe from any thread.</summary>
    public void Post(Action step) => pending.Enqueue(step);

    /// <summary>When <paramref name="task"/> ends, however it ends, runs <paramref name="step"/> with it in the next frame.</summary>
    public Task ContinueOnMainThread(Task task, Action<Task> step) =>
        task.ContinueWith(done => Post(() => step(done)), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    protected override void Frame()
    {
        // Only what was queued when the frame reached us: a step that posts again runs next frame, so a
        // chain of posts cannot hold a frame forever.
        for (var count = pending.Count; count > 0 && pending.TryDequeue(out var step); count--)
        {
            try
            {
                step();
            }
            catch (Exception ex)
            {
                World.Log.Error($"A step handed to the main thread failed: {ex}");
            }
        }
    }
}
