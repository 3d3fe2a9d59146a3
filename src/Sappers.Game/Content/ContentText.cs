using System.Globalization;
using System.Numerics;
using System.Text.Json;

/// <summary>
/// Writing authored JSON in the hand-written style of content/: small lists and points on one line, numbers in the
/// shortest form that reads back to the same value.
/// </summary>
static class ContentText
{
    public static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    public static string Quoted(string s) => JsonSerializer.Serialize(s);

    public static string Point(Vector2 p) => $"[{Number(p.X)}, {Number(p.Y)}]";

    public static string Size(Vector3 s) => $"[{Number(s.X)}, {Number(s.Y)}, {Number(s.Z)}]";

    /// <summary>A list on one line: [a, b, c].</summary>
    public static string List(IEnumerable<string> items) => "[" + string.Join(", ", items) + "]";

    /// <summary>A list with one entry per line, indented under its field.</summary>
    public static string Lines(IEnumerable<string> items, string indent)
    {
        var all = items.ToArray();
        return all.Length == 0 ? "[]" : "[\n" + string.Join(",\n", all.Select(i => indent + "  " + i)) + "\n" + indent + "]";
    }

    /// <summary>An object of "name": value fields, in the given order, one per line.</summary>
    public static string Object(params (string name, string value)[] fields) =>
        "{\n" + string.Join(",\n", fields.Select(f => $"  {Quoted(f.name)}: {f.value}")) + "\n}\n";

    /// <summary>An object on one line: { "a": 1, "b": 2 }.</summary>
    public static string Inline(params (string name, string value)[] fields) =>
        "{ " + string.Join(", ", fields.Select(f => $"{Quoted(f.name)}: {f.value}")) + " }";
}
