using Sappers.Engine;

/// <summary>
/// The solver's workers: threads of their own, each with its own copy of the game's content (its event channels and
/// templates are the scene's, so no two games may share them) and its own class-wide game state, each playing one
/// route at a time in a fresh runtime. A batch of routes comes back in the order it was given, whichever worker played
/// which, so a search that reads the outcomes in that order finds the same on any number of workers.
/// </summary>
sealed class PlayPool : IDisposable
{
    readonly string contentDirectory;
    readonly LevelStandIn? standIn;
    readonly SolverTuning tuning;
    readonly Thread[] threads;
    readonly Queue<Job> queue = new();
    readonly object gate = new();
    bool closing;
    long plays, frames;

    sealed class Job(Route route, Batch batch, int index)
    {
        public readonly Route route = route;
        public readonly Batch batch = batch;
        public readonly int index = index;
    }

    sealed class Batch(int level, int count, bool keepLogs)
    {
        public readonly int level = level;
        public readonly PlayOutcome[] outcomes = new PlayOutcome[count];
        public readonly InputLog?[] logs = new InputLog?[count];
        public readonly bool keepLogs = keepLogs;
        public readonly CountdownEvent done = new(count);
        public Exception? failure;
    }

    /// <summary>
    /// Workers for the levels of the content in <paramref name="contentDirectory"/>, with <paramref name="standIn"/> in
    /// its place when a level being made is played. Each worker reads the content at its first play; a content that
    /// cannot be read fails the first batch with its message.
    /// </summary>
    public PlayPool(string contentDirectory, SolverTuning tuning, int workers, LevelStandIn? standIn = null)
    {
        this.contentDirectory = contentDirectory;
        this.standIn = standIn;
        this.tuning = tuning;
        threads = new Thread[Math.Max(1, workers)];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = $"solver {i + 1}" };
            threads[i].Start();
        }
    }

    public int Workers => threads.Length;
    /// <summary>Plays finished so far, and the game frames they ran.</summary>
    public long Plays => Interlocked.Read(ref plays);
    public long Frames => Interlocked.Read(ref frames);

    /// <summary>The most workers worth starting here: the tuning's limit, never more than the machine's cores.</summary>
    public static int DefaultWorkers(SolverTuning tuning) => Math.Clamp(Environment.ProcessorCount, 1, tuning.search.workers);

    /// <summary>
    /// Plays every route on level <paramref name="level"/> (its place in the play order, from 0) and gives their outcomes (and, when asked, their input logs) in the order given. Cancelled, the
    /// routes not yet started are dropped, the ones under way are played out, and the call throws.
    /// </summary>
    public (PlayOutcome[] outcomes, InputLog?[] logs) Play(int level, IReadOnlyList<Route> routes, bool keepLogs = false, CancellationToken cancel = default)
    {
        var batch = new Batch(level, routes.Count, keepLogs);
        if (routes.Count == 0) return (batch.outcomes, batch.logs);
        lock (gate)
        {
            for (int i = 0; i < routes.Count; i++) queue.Enqueue(new Job(routes[i], batch, i));
            Monitor.PulseAll(gate);
        }
        using (cancel.Register(() => Drop(batch)))
            batch.done.Wait();
        if (batch.failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(batch.failure).Throw();
        cancel.ThrowIfCancellationRequested();
        return (batch.outcomes, batch.logs);
    }


    /// <summary>Takes the batch's routes that no worker has started out of the queue.</summary>
    void Drop(Batch batch)
    {
        lock (gate)
        {
            int before = queue.Count;
            var kept = queue.Where(j => j.batch != batch).ToArray();
            queue.Clear();
            foreach (var j in kept) queue.Enqueue(j);
            if (before > kept.Length) batch.done.Signal(before - kept.Length);
        }
    }

    void Work()
    {
        using var quiet = Log.CaptureThisThread(new DroppedLog());
        GameContent? content = null;
        Exception? unreadable = null;
        while (Take() is Job job)
        {
            try
            {
                if (content == null && unreadable == null)
                {
                    try { content = GameContent.Load(contentDirectory, standIn); }
                    catch (ContentException e) { unreadable = e; }
                }
                if (unreadable != null) throw unreadable;
                var (outcome, log) = SolverPlay.Play(content!, job.batch.level, job.route, tuning);
                job.batch.outcomes[job.index] = outcome;
                if (job.batch.keepLogs) job.batch.logs[job.index] = log;
                Interlocked.Increment(ref plays);
                Interlocked.Add(ref frames, outcome.frames);
            }
            catch (Exception e)
            {
                job.batch.failure ??= e;
            }
            finally
            {
                job.batch.done.Signal();
            }
        }
    }

    Job? Take()
    {
        lock (gate)
        {
            while (queue.Count == 0 && !closing) Monitor.Wait(gate);
            return queue.Count > 0 ? queue.Dequeue() : null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closing = true;
            Monitor.PulseAll(gate);
        }
        foreach (var t in threads) t.Join();
    }

    /// <summary>The thousands of plays would fill the log with every level completed; their lines are not kept.</summary>
    sealed class DroppedLog : ILogSink
    {
        public void Write(LogLevel level, string message) { }
    }
}
