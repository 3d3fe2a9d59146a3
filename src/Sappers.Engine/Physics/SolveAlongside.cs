using System.Runtime.ExceptionServices;
using Jitter2;

namespace Sappers.Engine;

/// <summary>
/// Has the physics library solve a step on a thread of its own while the calling thread does other work (the window
/// draws its picture). One thread serves the whole process: the library solves one world's step on its workers at a
/// time anyway. A step handed over and waited for allocates nothing.
/// </summary>
static class SolveAlongside
{
    static readonly object oneAtATime = new();
    static readonly SemaphoreSlim begin = new(0), finished = new(0);
    static Thread? solver;
    static World? world;
    static float dt;
    static bool onWorkers;
    static ExceptionDispatchInfo? failure;

    /// <summary>
    /// Solves <paramref name="stepped"/> for <paramref name="seconds"/> (on the library's workers or on the solving thread
    /// alone) while <paramref name="meanwhile"/> runs here; returns when both are done.
    /// </summary>
    public static void Step(World stepped, float seconds, bool workers, Action meanwhile)
    {
        lock (oneAtATime)
        {
            solver ??= StartSolver();
            (world, dt, onWorkers) = (stepped, seconds, workers);
            begin.Release();
            try { meanwhile(); }
            finally { finished.Wait(); }
            world = null;
            if (failure is { } f)
            {
                failure = null;
                f.Throw();
            }
        }
    }

    static Thread StartSolver()
    {
        var thread = new Thread(Solve) { IsBackground = true, Name = "physics solve" };
        thread.Start();
        return thread;
    }

    static void Solve()
    {
        while (true)
        {
            begin.Wait();
            try { world!.Step(dt, onWorkers); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            finished.Release();
        }
    }
}
