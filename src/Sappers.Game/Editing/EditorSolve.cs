using Sappers.Engine;

/// <summary>
/// The solver on the level being made, in the background beside the editor: the level as it is now, written to a
/// folder of its own and played in its place in the play order of the game's content (as a play-test plays it), is
/// searched and then measured on worker threads, while the editor shows how far the search has come and the best
/// route so far. Once done it has the level's profile and, when the search won, the best route's play as an input log
/// that the editor can keep as the level's solution. The editor's level is never touched.
/// </summary>
sealed class EditorSolve : IDisposable
{
    readonly string folder;
    readonly CancellationTokenSource cancel = new();
    readonly Task work;
    volatile SearchProgress? progress;
    volatile Finished? finished;
    volatile string? problem;

    sealed record Finished(LevelProfile profile, InputLog? solution);

    EditorSolve(string folder, Func<EditorSolve, Task> start)
    {
        this.folder = folder;
        work = start(this);
    }

    /// <summary>The search so far (plays of its budget, the best route and its outcome); null before its first plays.</summary>
    public SearchProgress? Progress => progress;
    public LevelProfile? Profile => finished?.profile;
    /// <summary>The best route's play, when the search won: what the editor can keep as the solution.</summary>
    public InputLog? Solution => finished?.solution;
    /// <summary>The best route so far, or the one found.</summary>
    public Route? Best => finished?.profile.search.best ?? progress?.best;
    /// <summary>Why the solver could not play the level; null while it goes on and once it has finished.</summary>
    public string? Problem => problem;
    public bool Running => !work.IsCompleted;

    /// <summary>
    /// Starts the solver on <paramref name="session"/>'s level as it is now. Null with the reason when the game would
    /// refuse the level as it is.
    /// </summary>
    public static (EditorSolve? solve, string? problem) Start(EditorSession session, string contentDirectory, ulong seed)
    {
        if (session.Problems.FirstOrDefault(p => p.blocksSaving) is Problem refused) return (null, refused.text);
        var folder = Directory.CreateTempSubdirectory("sappers-solve-").FullName;
        LevelStandIn standIn;
        try { standIn = LevelDocumentFiles.WriteStandIn(session.doc, session.terrain, folder); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Directory.Delete(folder, recursive: true);
            return (null, e.Message);
        }
        // Reading the content and the workers' starts take a moment: all of it runs off the window's thread.
        return (new EditorSolve(folder, solve => Task.Run(() => solve.Run(contentDirectory, standIn, seed))), null);
    }

    void Run(string contentDirectory, LevelStandIn standIn, ulong seed)
    {
        try
        {
            using var session = SolverSession.Open(contentDirectory, standIn);
            var level = session.Level(standIn.OrderIndexIn(contentDirectory));
            var profile = level.Profile(seed, session.Tuning.search.budget, new Sink(this), cancel.Token);
            var solution = profile.search.Won ? level.PlayWithLog(profile.search.best!, cancel.Token).log : null;
            finished = new Finished(profile, solution);
        }
        catch (OperationCanceledException) { }
        catch (ContentException e) { problem = e.Message; }
    }

    /// <summary>Where the search reports, on the workers' side; the window reads the latest at its own pace.</summary>
    sealed class Sink(EditorSolve solve) : IProgress<SearchProgress>
    {
        public void Report(SearchProgress value) => solve.progress = value;
    }

    /// <summary>Stops the solver (the plays under way are played out) and removes the level's copy.</summary>
    public void Dispose()
    {
        cancel.Cancel();
        work.Wait();
        cancel.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
