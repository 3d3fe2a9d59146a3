using System.Diagnostics;
using System.Globalization;
using Sappers.Engine;

namespace Sappers.Bench;

/// <summary>The game's solver at work on a shipped level, against playing each route in a process of its own.</summary>
static class SolveScenarios
{
    /// <summary>The last level of today's play order, with every kind of thing in it.</summary>
    const int Level = 20, Seed = 1, Budget = 120, Workers = 8, SameRoutes = 32;

    /// <summary>
    /// The solver's search of level 20 (seed 1, 120 plays) on 8 workers, after an untimed search for the JIT and the
    /// workers' content: plays a second in all and per worker, game frames a second, the time and plays to its first
    /// win, and the bytes allocated a play on every thread. Beside it, the first 32 of the level's random routes played
    /// both ways on the same 8 cores, one after the other: on the solver's workers, and each as an input log replayed
    /// by `Sappers --headless --replay` in a process of its own, 8 at a time. The correctness figures: the search wins,
    /// and every process ends its play with the line the solver's own play of it ended with.
    /// </summary>
    [Scenario("solve-level")]
    static Result SolveLevel()
    {
        var game = GameProgram();
        if (game == null) return Failed($"no {GameDll} above {Directory.GetCurrentDirectory()}: build it first (dotnet build -c Release src/Sappers.Desktop)");
        using var session = SolverSession.Open(GameBootstrap.FindContentDirectory(), workers: Workers);
        var level = session.Level(Level - 1);
        level.Search(Seed, Budget);

        long bytes0 = Measure.AllocatedBytes(), frames0 = session.Pool.Frames;
        var clock = Stopwatch.StartNew();
        var found = level.Search(Seed, Budget);
        double seconds = clock.Elapsed.TotalSeconds;
        long bytes = Measure.AllocatedBytes() - bytes0, frames = session.Pool.Frames - frames0;

        var routes = LevelProfile.RandomRoutes(level.map, session.Tuning.profile).Take(SameRoutes).ToList();
        clock.Restart();
        var (outcomes, logs) = level.Play(routes, keepLogs: true);
        double inProcess = routes.Count / clock.Elapsed.TotalSeconds;
        var (perProcess, mismatch) = OneProcessEach(game, logs!, outcomes);

        double playsPerSecond = found.plays / seconds;
        var result = new Result("solve-level", "plays/s", playsPerSecond, playsPerSecond, found.plays, bytes / (double)found.plays, new()
        {
            ["workers"] = Workers,
            ["playsPerSecondPerWorker"] = Math.Round(playsPerSecond / Workers, 2),
            ["framesPerSecond"] = Math.Round(frames / seconds),
            ["seconds"] = Math.Round(seconds, 2),
            ["playsToFirstWin"] = found.playsToFirstWin ?? -1,
            ["secondsToFirstWin"] = Math.Round(found.secondsToFirstWin ?? -1, 2),
            ["bestTower"] = $"{found.bestOutcome?.towerFilled}/{found.bestOutcome?.towerSegments}",
            ["sameRoutes"] = routes.Count,
            ["sameRoutesPlaysPerSecondInProcess"] = Math.Round(inProcess, 2),
            ["sameRoutesPlaysPerSecondOneProcessEach"] = Math.Round(perProcess, 2),
            ["speedUp"] = Math.Round(inProcess / perProcess, 1),
        });
        return result.FailIf(!found.Won, $"the search did not win level {Level} within {Budget} plays")
            .FailIf(mismatch != null, $"a play replayed in a process of its own ended otherwise: {mismatch}");
    }

    /// <summary>Each log replayed by the game in a process of its own, <see cref="Workers"/> at a time: plays a second, and the first end that differs from the solver's.</summary>
    static (double playsPerSecond, string? mismatch) OneProcessEach(string game, InputLog?[] logs, PlayOutcome[] outcomes)
    {
        var folder = Directory.CreateTempSubdirectory("sappers-solve-level-").FullName;
        try
        {
            var files = logs.Select((log, i) =>
            {
                var path = Path.Combine(folder, i.ToString(CultureInfo.InvariantCulture) + ".json");
                log!.Write(path);
                return path;
            }).ToArray();
            var ends = new string[files.Length];
            var clock = Stopwatch.StartNew();
            Parallel.For(0, files.Length, new ParallelOptions { MaxDegreeOfParallelism = Workers }, i => ends[i] = Replay(game, files[i]));
            double playsPerSecond = files.Length / clock.Elapsed.TotalSeconds;
            int wrong = Enumerable.Range(0, ends.Length).FirstOrDefault(i => ends[i] != outcomes[i].summary, -1);
            return (playsPerSecond, wrong < 0 ? null : $"route {wrong + 1}: '{ends[wrong]}', the solver's '{outcomes[wrong].summary}'");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>The last line a headless replay of <paramref name="log"/> prints.</summary>
    static string Replay(string game, string log)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { game, "--headless", "--replay", log }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? $"exit code {process.ExitCode}, nothing printed";
    }

    const string GameDll = "src/Sappers.Desktop/bin/Release/net10.0/Sappers.dll";

    /// <summary>The game's Release build in the source tree the benchmark runs in.</summary>
    static string? GameProgram()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, GameDll))) return Path.Combine(dir.FullName, GameDll);
        return null;
    }

    static Result Failed(string why) => new Result("solve-level", "plays/s", 0, 0, 0, 0) with { failure = why };
}
