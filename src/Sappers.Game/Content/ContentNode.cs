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

    /// <summary>The named entries of an object that maps <paramref name="what"/> (e.g. "layer names to numbers 0..31").</summary>
    public IEnumerable<(string name, ContentNode value)> Entries(string what)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error($"must map {what}");
        foreach (var p in element.EnumerateObject()) yield return (p.Name, new ContentNode(file, Child(p.Name), p.Value));
    }

    public int Length => element.ValueKind == JsonValueKind.Array ? element.GetArrayLength() : throw Error("must be a list");

    public ContentNode At(int index) => new(file, $"{path}[{index}]", element[index]);

    /// <summary>The entries of a list, at least <paramref name="min"/> of them.</summary>
    public IEnumerable<ContentNode> Items(int min = 0)
    {
        int n = Length;
        if (n < min) throw Error($"must list at least {min} entr{(min == 1 ? "y" : "ies")}");
        for (int i = 0; i < n; i++) yield return At(i);
    }

    public float Number()
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
            throw Error("must be a number");
        return (float)d;
    }

    public float Positive()
    {
        float v = Number();
        return v > 0 ? v : throw Error($"must be above 0 (is {v.ToString(CultureInfo.InvariantCulture)})");
    }

    public float NonNegative()
    {
        float v = Number();
        return v >= 0 ? v : throw Error($"must not be negative (is {v.ToString(CultureInfo.InvariantCulture)})");
    }

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Between(float min, float max)
    {
        float v = Number();
        return v >= min && v <= max ? v : throw Error($"must lie between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}");
    }

    public int Int(int min = int.MinValue)
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var v)) throw Error("must be a whole number");
        return v >= min ? v : throw Error($"must be at least {min.ToString(CultureInfo.InvariantCulture)}");
    }

    public bool Bool() => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error("must be true or false"),
    };

    public string Text(bool mayBeEmpty = false)
    {
        if (element.ValueKind != JsonValueKind.String) throw Error(mayBeEmpty ? "must be a text" : "must be a non-empty text");
        var s = element.GetString()!;
        return s.Length > 0 || mayBeEmpty ? s : throw Error("must be a non-empty text");
    }

    public Color Color() =>
        element.ValueKind == JsonValueKind.String && Sappers.Engine.Color.FromHex(element.GetString()!) is Color c
            ? c : throw Error("must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"");

    /// <summary>A point on the ground: [x, z].</summary>
    public Vector2 GroundPoint()
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2) throw Error("must be a point [x, z]");
        return new Vector2(At(0).Number(), At(1).Number());
    }

    /// <summary>A size [x, y, z] with every side above 0.</summary>
    public Vector3 Size() => Triple("a size", static c => c.Positive());

    /// <summary>A point [x, y, z].</summary>
    public Vector3 Point() => Triple("a point", static c => c.Number());

    Vector3 Triple(string what, Func<ContentNode, float> component)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3) throw Error($"must be {what} [x, y, z]");
        return new Vector3(component(At(0)), component(At(1)), component(At(2)));
    }

    /// <summary>A range [low, high] of numbers from 0 up, low not above high.</summary>
    public ValueRange Range()
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2) throw Error("must be a range [low, high]");
        float low = At(0).NonNegative(), high = At(1).NonNegative();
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

    public void ExpectVersion(int version)
    {
        int v = this["version"].Int();
        if (v != version) throw this["version"].Error($"is {v.ToString(CultureInfo.InvariantCulture)}; this game reads version {version.ToString(CultureInfo.InvariantCulture)}");
    }
}
