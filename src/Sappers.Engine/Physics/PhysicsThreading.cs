namespace Sappers.Engine;

/// <summary>Which threads solve a runtime's physics steps. Both give the same positions to deterministic physics.</summary>
public enum PhysicsThreading
{
    /// <summary>
    /// The physics library's worker threads, on about every core. The library has one set of workers for the whole
    /// process, so runtimes stepping at the same time on other threads wait for each other's steps.
    /// </summary>
    AllCores,
    /// <summary>The thread that steps the runtime, alone; runtimes on other threads step beside it (tests run side by side).</summary>
    OneThread,
}
