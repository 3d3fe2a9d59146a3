using System.Globalization;
using System.Text;

/// <summary>
/// The levels' difficulty profiles as the table in docs/levels.md: <c>--solve-all</c> writes it between its two marker
/// lines, in place of the table written before (or at the end, the first time), and leaves the rest of the page alone.
/// </summary>
static class ProfileTable
{
    public const string Begin = "<!-- difficulty profile: written by --solve-all, do not edit by hand -->";
    public const string End = "<!-- end of the difficulty profile -->";

    public static string Markdown(IReadOnlyList<LevelProfile> profiles)
    {
        var t = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        t.AppendLine("| # | name | won | first win (plays) | first win (s) | best tower | coins | soldiers left | fewest strokes | straight channels | random routes | difficulty | profile (s) |");
        t.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var p in profiles)
        {
            var s = p.search;
            var o = s.bestOutcome;
            t.Append(c, $"| {p.level + 1} | {p.name} | {(s.Won ? "yes" : "no")} | {s.playsToFirstWin?.ToString(c) ?? "—"} | ")
                .Append(c, $"{(s.secondsToFirstWin is double w ? w.ToString("0.0", c) : "—")} | ")
                .Append(c, $"{(o == null ? "—" : $"{o.towerFilled}/{o.towerSegments}")} | {o?.coinsFound.ToString(c) ?? "—"} | {o?.soldiersLeft.ToString(c) ?? "—"} | {s.fewestStrokes?.ToString(c) ?? "—"} | ")
                .Append(c, $"{p.straightWins}/{p.straightChannels} | {p.RandomWinRate * 100:0.#} % ({p.randomWins}/{p.randomRoutes}) | {p.difficulty:0.00} | {p.seconds:0} |")
                .AppendLine();
        }
        return t.ToString();
    }

    /// <summary><paramref name="page"/> with the table between the markers replaced by <paramref name="table"/>, or added at its end.</summary>
    public static string Into(string page, string table)
    {
        int begin = page.IndexOf(Begin, StringComparison.Ordinal);
        int end = begin < 0 ? -1 : page.IndexOf(End, begin, StringComparison.Ordinal);
        var block = Begin + "\n" + table + End;
        if (begin < 0 || end < 0) return page.TrimEnd('\n') + "\n\n" + block + "\n";
        return page[..begin] + block + page[(end + End.Length)..];
    }
}
