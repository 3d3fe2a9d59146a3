using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sappers.Engine;

/// <summary>
/// One value of an authored JSON file together with where it sits (file and field path such as "gates[1].amount"),
/// so that every rejection names both.
/// </summary>
readonly struct ContentNode(string file, string path, JsonElement element)
{
    public string File => file;
    public string Path => path;
    public JsonElement Element => element;

    /// <summary>The top level of a file read by <see cref="ContentFile.ReadJson"/>, which checked its size, text, format and version.</summary>
    public static ContentNode Root(string file, JsonDocument document) => new(file, "", document.RootElement);

    public ContentException Error(string problem) =>
        new(path.Length == 0 ? $"{file}: {problem}" : $"{file}: field \"{path}\" {problem}");

    string Child(string name) => path.Length == 0 ? name : path + "." + name;

    public bool Has(string name) => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out _);

    public ContentNode this[string name]
    {
        get
        {
            if (element.ValueKind != JsonValueKind.Object) throw Error("must be an object");
            if (!element.TryGetProperty(name, out var v)) throw new ContentException($"{file}: missing field \"{Child(name)}\"");
            return new ContentNode(file, Child(name), v);
        }
    }

    /// <summary>
    /// The named entries of an object that maps <paramref name="what"/> (e.g. "layer names to numbers 0..31"), at most
    /// <paramref name="max"/> of them, each name a text of at most <see cref="ContentLimits.TextLength"/> characters.
    /// </summary>
    public IEnumerable<(string name, ContentNode value)> Entries(string what, int max)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error($"must map {what}");
        int count = 0;
        foreach (var p in element.EnumerateObject())
        {
            if (++count > max) throw Error($"must map at most {Count(max)} names");
            if (p.Name.Length is 0 or > ContentLimits.TextLength) throw Error($"must map names of 1 to {Count(ContentLimits.TextLength)} characters");
            yield return (p.Name, new ContentNode(file, Child(p.Name), p.Value));
        }
    }

    public int Length => element.ValueKind == JsonValueKind.Array ? element.GetArrayLength() : throw Error("must be a list");

    public ContentNode At(int index) => new(file, $"{path}[{index}]", element[index]);

    /// <summary>The entries of a list, at least <paramref name="min"/> and at most <paramref name="max"/> of them.</summary>
    public IEnumerable<ContentNode> Items(int min, int max)
    {
        int n = Length;
        if (n < min) throw Error($"must list at least {Count(min)} entr{(min == 1 ? "y" : "ies")}");
        if (n > max) throw Error($"must list at most {Count(max)} entr{(max == 1 ? "y" : "ies")} (lists {Count(n)})");
        for (int i = 0; i < n; i++) yield return At(i);
    }

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Between(float min, float max)
    {
        float v = Number();
        return v >= min && v <= max ? v : throw Error($"must lie between {Show(min)} and {Show(max)} (is {Show(v)})");
    }

    /// <summary>A number in (0, <paramref name="max"/>].</summary>
    public float Positive(float max)
    {
        float v = Number();
        if (v <= 0) throw Error($"must be above 0 (is {Show(v)})");
        return v <= max ? v : throw Error($"must be at most {Show(max)} (is {Show(v)})");
    }

    /// <summary>A number in [0, <paramref name="max"/>].</summary>
    public float NonNegative(float max)
    {
        float v = Number();
        if (v < 0) throw Error($"must not be negative (is {Show(v)})");
        return v <= max ? v : throw Error($"must be at most {Show(max)} (is {Show(v)})");
    }

    /// <summary>A height or a position along one axis: inside the world.</summary>
    public float Coordinate() => Between(-ContentLimits.World, ContentLimits.World);

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int Int(int min, int max)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var v)) throw Error("must be a whole number");
        if (v < min) throw Error($"must be at least {Count(min)}");
        return v <= max ? v : throw Error($"must be at most {Count(max)} (is {Count(v)})");
    }

    float Number()
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw Error("must be a number");
        return (float)d;
    }

    static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
    static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    public bool Bool() => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error("must be true or false"),
    };

    /// <summary>A text of at most <see cref="ContentLimits.TextLength"/> characters.</summary>
    public string Text(bool mayBeEmpty = false)
    {
        if (element.ValueKind != JsonValueKind.String) throw Error(mayBeEmpty ? "must be a text" : "must be a non-empty text");
        var s = element.GetString()!;
        if (s.Length > ContentLimits.TextLength) throw Error($"must be a text of at most {Count(ContentLimits.TextLength)} characters");
        return s.Length > 0 || mayBeEmpty ? s : throw Error("must be a non-empty text");
    }

    /// <summary>A file named relative to the folder of this node's file, and inside that folder (<see cref="ContentPath"/>).</summary>
    public string FileInItsFolder()
    {
        var name = Text();
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!;
        return ContentPath.Within(folder, name, out var problem) ?? throw Error(problem);
    }

    public Color Color() =>
        element.ValueKind == JsonValueKind.String && Sappers.Engine.Color.FromHex(element.GetString()!) is Color c
            ? c : throw Error("must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");

    /// <summary>A point on the ground inside the world: [x, z].</summary>
    public Vector2 GroundPoint()
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2) throw Error("must be a point [x, z]");
        return new Vector2(At(0).Coordinate(), At(1).Coordinate());
    }

    /// <summary>A size [x, y, z] with every side above 0 and at most <paramref name="max"/>.</summary>
    public Vector3 Size(float max) => Triple("a size", c => c.Positive(max));

    /// <summary>A point [x, y, z] within <paramref name="limit"/> of the origin along each axis.</summary>
    public Vector3 Point(float limit) => Triple("a point", c => c.Between(-limit, limit));

    Vector3 Triple(string what, Func<ContentNode, float> component)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3) throw Error($"must be {what} [x, y, z]");
        return new Vector3(component(At(0)), component(At(1)), component(At(2)));
    }

    /// <summary>A range [low, high] of numbers in [0, <paramref name="max"/>], low not above high.</summary>
    public ValueRange Range(float max)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2) throw Error("must be a range [low, high]");
        float low = At(0).NonNegative(max), high = At(1).NonNegative(max);
        return low <= high ? new ValueRange(low, high) : throw Error("must not start above its end");
    }

    public T Enum<T>() where T : struct, System.Enum
    {
        var s = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        if (s != null && System.Enum.TryParse<T>(s, ignoreCase: false, out var v) && System.Enum.IsDefined(v)) return v;
        throw Error($"must be one of {string.Join(", ", System.Enum.GetNames<T>().Select(n => "\"" + n + "\""))}");
    }

    /// <summary>
    /// The entry of <paramref name="known"/> that this text names; an unknown name is rejected with the name and with
    /// what <paramref name="source"/> holds.
    /// </summary>
    public T OneOf<T>(IReadOnlyDictionary<string, T> known, string what, string source)
    {
        var name = Text();
        return known.TryGetValue(name, out var value) ? value
            : throw Error($"names the unknown {what} \"{name}\" ({source} has {string.Join(", ", known.Keys.Select(k => "\"" + k + "\""))})");
    }
}
