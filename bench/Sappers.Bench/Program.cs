using System.Reflection;
using Sappers.Bench;

// Runs named scenarios and prints one JSON object per scenario on its own line.
var scenarios = ScenarioRegistry.All();
if (args.Length == 0 || args.Contains("--help") || args.Contains("--list"))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Sappers.Bench -- NAME... | all");
    foreach (var s in scenarios.Keys.Order()) Console.WriteLine($"  {s}");
    return args.Length == 0 ? 2 : 0;
}
var names = args.Contains("all") ? scenarios.Keys.Order().ToArray() : args;
int failures = 0;
foreach (var name in names)
{
    if (!scenarios.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown scenario '{name}'");
        failures++;
        continue;
    }
    if (names.Length == 1)
    {
        var result = run();
        Console.WriteLine(result.ToJson());
        if (result.failure != null) failures++;
        continue;
    }
    // The game keeps class-wide state, as it does in play: each scenario gets a fresh process.
    var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
    // Run as `dotnet Sappers.Bench.dll`, the host needs the assembly named again.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(typeof(Result).Assembly.Location);
    start.ArgumentList.Add(name);
    using var child = System.Diagnostics.Process.Start(start)!;
    child.WaitForExit();
    if (child.ExitCode != 0) failures++;
}
return failures == 0 ? 0 : 1;

namespace Sappers.Bench
{
    /// <summary>Marks a static method returning <see cref="Result"/> as a named scenario.</summary>
    [AttributeUsage(AttributeTargets.Method)]
    sealed class ScenarioAttribute(string name) : Attribute
    {
        public string Name { get; } = name;
    }

    static class ScenarioRegistry
    {
        public static Dictionary<string, Func<Result>> All()
        {
            var map = new Dictionary<string, Func<Result>>();
            foreach (var t in typeof(ScenarioRegistry).Assembly.GetTypes())
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    var a = m.GetCustomAttribute<ScenarioAttribute>();
                    if (a != null) map[a.Name] = () => (Result)m.Invoke(null, null)!;
                }
            return map;
        }
    }
}
