/// <summary>The collision layers a tuning file names, 0..31, and the masks its other fields build from them.</summary>
sealed class LayerNames
{
    readonly string?[] names = new string?[32];

    LayerNames() => names[0] = "Default";

    public static LayerNames Read(ContentNode map)
    {
        var table = new LayerNames();
        foreach (var (name, value) in map.Entries("layer names to numbers 0..31", max: 32))
            table.names[value.Int(0, 31)] = name;
        return table;
    }

    /// <summary>The layer a name has, or -1 when none has it.</summary>
    public int NameToLayer(string name) => Array.IndexOf(names, name);

    /// <summary>The layer <paramref name="n"/> names; an unknown name is rejected with the name.</summary>
    public int Layer(ContentNode n)
    {
        var name = n.Text();
        int layer = NameToLayer(name);
        return layer >= 0 ? layer : throw n.Error($"names the unknown layer \"{name}\"");
    }

    /// <summary>A layer mask from a list of layer names.</summary>
    public int Mask(ContentNode n)
    {
        int mask = 0;
        foreach (var item in n.Items(1, 32)) mask |= 1 << Layer(item);
        return mask;
    }
}
