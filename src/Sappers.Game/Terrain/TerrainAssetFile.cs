using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Sappers.Engine;

/// <summary>
/// A level's terrain asset on disk (content/terrain/*.terrain.json; the format is in docs/formats.md): the settings,
/// then one entry per chunk in chunk order, each grid flattened [x, y] → x·gridSize + y and stored as base64 of
/// little-endian int32 / float32 values. Reading checks everything and names the file, the chunk and the field of
/// the first fault; the game only reads these files, the level editor writes them.
/// </summary>
public static class TerrainAssetFile
{
    /// <summary>
    /// Write stores this number and the format name in the file's root, and Read passes the same
    /// two constants to ContentFile.ReadJson, so both directions change together.
    /// </summary>
    public const int Version = 1;
    public const string FormatName = "sappers-terrain";
    /// <summary>
    /// These are limits per field; MaxTiles bounds their product. A single chunk of 1024 × 1024
    /// tiles uses up the whole 1,048,576, while 64 × 64 chunks leave room for a gridSize of at most
    /// 16.
    /// </summary>
    public const int MaxSubdivisions = 64, MaxGridSize = 1024;
    public const float MaxGridScale = 10;
    /// <summary>Tiles of all chunks together (chunks × gridSize²): what the level's grids and meshes cost.</summary>
    public const long MaxTiles = 1 << 20;
    /// <summary>The dig field a saved chunk may hold: far above 1 (dug), far below where adding to it overflows.</summary>
    public const float MaxDigField = 1e30f;

    public static TerrainGeneratorData Read(string path)
    {
        using var document = ContentFile.ReadJson(path, ContentLimits.TerrainBytes, FormatName, Version);
        var root = ContentNode.Root(path, document);
        string name = Name(root);

        var settingsNode = root["terrainSettings"];
        var settings = new TerrainSettings(
            Int(settingsNode["xSubdivisions"]),
            Int(settingsNode["ySubdivisions"]),
            Int(settingsNode["gridSize"]),
            Float(settingsNode["gridScale"]));
        CheckSettings(path, settings);

        var entries = root["meshGridsDatas"].Element;
        if (entries.ValueKind != JsonValueKind.Array) throw new ContentException($"{path}: field \"meshGridsDatas\": expected an array");
        long chunkCount = (long)settings.xSubdivisions * settings.ySubdivisions;
        if (entries.GetArrayLength() != chunkCount)
            throw new ContentException($"{path}: field \"meshGridsDatas\": expected {chunkCount} chunks ({settings.xSubdivisions} × {settings.ySubdivisions}), found {entries.GetArrayLength()}");

        var datas = new MeshGridData[chunkCount];
        int k = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            datas[k] = ReadChunk(path, k, entry, settings.gridSize);
            k++;
        }
        return new TerrainGeneratorData { name = name, terrainSettings = settings, meshGridsDatas = datas };
    }

    /// <summary>The asset's name alone (the editor shows it); the grids are not decoded.</summary>
    public static string ReadName(string path)
    {
        using var document = ContentFile.ReadJson(path, ContentLimits.TerrainBytes, FormatName, Version);
        return Name(ContentNode.Root(path, document));
    }

    /// <summary>A file from before assets had names is named as a new asset is.</summary>
    static string Name(ContentNode root) => root.Has("name") ? root["name"].Text() : TerrainGeneratorData.DefaultName;

    /// <summary>Writes what <c>GetTerrainSettings()</c> and <c>GetMeshGridDatas()</c> give, and the asset's name, after the same checks as reading.</summary>
    public static void Write(string path, TerrainSettings settings, MeshGridData[] meshGridDatas, string name = TerrainGeneratorData.DefaultName)
    {
        if (name.Length is 0 or > ContentLimits.TextLength)
            throw new ContentException($"{path}: field \"name\": must be a text of 1 to {ContentLimits.TextLength} characters, found {name.Length}");
        CheckSettings(path, settings);
        long chunkCount = (long)settings.xSubdivisions * settings.ySubdivisions;
        if (meshGridDatas.Length != chunkCount)
            throw new ContentException($"{path}: field \"meshGridsDatas\": expected {chunkCount} chunks ({settings.xSubdivisions} × {settings.ySubdivisions}), found {meshGridDatas.Length}");
        for (int k = 0; k < meshGridDatas.Length; k++) CheckChunk(path, k, meshGridDatas[k], settings.gridSize);

        // A half-written asset must never replace a good one.
        AtomicFile.Write(path, stream =>
        {
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteString("format", FormatName);
            json.WriteNumber("version", Version);
            json.WriteString("name", name);
            json.WriteStartObject("terrainSettings");
            json.WriteNumber("xSubdivisions", settings.xSubdivisions);
            json.WriteNumber("ySubdivisions", settings.ySubdivisions);
            json.WriteNumber("gridSize", settings.gridSize);
            json.WriteNumber("gridScale", settings.gridScale);
            json.WriteEndObject();
            json.WriteStartArray("meshGridsDatas");
            foreach (var data in meshGridDatas)
            {
                json.WriteStartObject();
                if (data.map == null) json.WriteNull("map");
                else
                {
                    json.WriteString("map", Convert.ToBase64String(Encode(data.map)));
                    json.WriteString("xPercents", Convert.ToBase64String(Encode(data.xPercents!)));
                    json.WriteString("yPercents", Convert.ToBase64String(Encode(data.yPercents!)));
                    json.WriteString("metaPercents", Convert.ToBase64String(Encode(data.metaPercents!)));
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        });
    }

    static MeshGridData ReadChunk(string path, int chunk, JsonElement entry, int gridSize)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: chunk {chunk}: expected an object");
        var data = new MeshGridData(
            Decode<int>(path, chunk, entry, "map"),
            Decode<float>(path, chunk, entry, "xPercents"),
            Decode<float>(path, chunk, entry, "yPercents"),
            Decode<float>(path, chunk, entry, "metaPercents"));
        CheckChunk(path, chunk, data, gridSize);
        return data;
    }

    /// <summary>The layout limits every terrain asset is held to; a stroke file's layout is held to them as it is read.</summary>
    internal static void CheckSettings(string path, TerrainSettings s)
    {
        CheckCount(path, "xSubdivisions", s.xSubdivisions, 0, MaxSubdivisions);
        CheckCount(path, "ySubdivisions", s.ySubdivisions, 0, MaxSubdivisions);
        // A chunk needs at least one square of 2 × 2 tiles.
        CheckCount(path, "gridSize", s.gridSize, 2, MaxGridSize);
        // The finiteness test is needed for NaN, which answers false to both comparisons and would
        // otherwise pass.
        if (!float.IsFinite(s.gridScale) || s.gridScale <= 0 || s.gridScale > MaxGridScale)
            throw Setting(path, "gridScale", $"must be above 0 and at most {MaxGridScale.ToString(CultureInfo.InvariantCulture)}, found {s.gridScale.ToString(CultureInfo.InvariantCulture)}");
        // The cast on the first factor carries the whole product in long: the field limits alone
        // allow 64 · 64 · 1024 · 1024 = 2^32, which int cannot hold.
        long tiles = (long)s.xSubdivisions * s.ySubdivisions * s.gridSize * s.gridSize;
        if (tiles > MaxTiles)
            throw Setting(path, "gridSize", $"makes {tiles.ToString(CultureInfo.InvariantCulture)} tiles in all (xSubdivisions × ySubdivisions × gridSize²); at most {MaxTiles.ToString(CultureInfo.InvariantCulture)} are allowed");
        // Chunks sit side by side across x = 0 and from z = 0 on: the whole slab must lie inside the world.
        float span = s.gridScale * (s.gridSize - 1);
        // Neighbouring chunks share their border, hence gridSize − 1 steps each. With gridSize 16
        // and gridScale 0.5 the span is 7.5, so 4 × 4 chunks reach 15 to either side along x but
        // 30 along z, which is why only x is halved.
        if (span * s.xSubdivisions / 2 > ContentLimits.World || span * s.ySubdivisions > ContentLimits.World)
            throw Setting(path, "gridScale", $"makes the terrain reach beyond the world ({ContentLimits.World.ToString(CultureInfo.InvariantCulture)} units from its centre)");
    }

    static void CheckCount(string path, string field, int value, int min, int max)
    {
        if (value < min || value > max) throw Setting(path, field, $"must be {min}..{max}, found {value}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write the throw themselves and the
    /// compiler sees the path end there.
    /// </summary>
    static ContentException Setting(string path, string field, string problem) => new($"{path}: field \"terrainSettings.{field}\": {problem}");

    /// <summary>A fresh chunk has no arrays at all; a dug one has all four, gridSize² long, a 0/1 map and finite fractions.</summary>
    static void CheckChunk(string path, int chunk, MeshGridData data, int gridSize)
    {
        if (data.map == null)
        {
            // A null map alone marks a fresh chunk, so leftover fractions would be silently
            // ignored by MeshGrid.GenerateGrid; they are refused here.
            if (data.xPercents != null || data.yPercents != null || data.metaPercents != null)
                throw new ContentException($"{path}: chunk {chunk}: field \"map\": missing while the percent arrays are present");
            return;
        }
        // Fits an int only because CheckSettings has capped gridSize at 1024, giving at most
        // 1,048,576.
        int expected = gridSize * gridSize;
        CheckLength(path, chunk, "map", data.map, expected);
        for (int i = 0; i < data.map.Length; i++)
            if (data.map[i] is not (0 or 1))
                throw new ContentException($"{path}: chunk {chunk}: field \"map\": element {i} is {data.map[i]}, expected 0 or 1");
        // Contour fractions are positions along a tile edge and end at 1, whereas the dig field
        // adds up over stamps and gets the far higher limit.
        CheckFractions(path, chunk, "xPercents", data.xPercents, expected, 1);
        CheckFractions(path, chunk, "yPercents", data.yPercents, expected, 1);
        CheckFractions(path, chunk, "metaPercents", data.metaPercents, expected, MaxDigField);
    }

    /// <summary>Finite values in [0, <paramref name="max"/>]: contour fractions of a tile's side, or the dig field.</summary>
    static void CheckFractions(string path, int chunk, string field, float[]? values, int expected, float max)
    {
        if (values == null) throw new ContentException($"{path}: chunk {chunk}: field \"{field}\": missing");
        CheckLength(path, chunk, field, values, expected);
        for (int i = 0; i < values.Length; i++)
        {
            // Tested before the range, since NaN would slip through both comparisons there.
            if (!float.IsFinite(values[i]))
                throw new ContentException($"{path}: chunk {chunk}: field \"{field}\": element {i} is not a finite number");
            if (values[i] < 0 || values[i] > max)
                throw new ContentException($"{path}: chunk {chunk}: field \"{field}\": element {i} is {values[i].ToString(CultureInfo.InvariantCulture)}, expected 0..{max.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    static void CheckLength<T>(string path, int chunk, string field, T[] values, int expected)
    {
        if (values.Length != expected)
            throw new ContentException($"{path}: chunk {chunk}: field \"{field}\": expected {expected} elements (gridSize²), found {values.Length}");
    }

    /// <summary>A field's 4-byte little-endian values, copied out of its base64 as a block (every level's grids are read at start-up).</summary>
    static T[]? Decode<T>(string path, int chunk, JsonElement entry, string field) where T : unmanaged
    {
        if (!entry.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String)
            throw new ContentException($"{path}: chunk {chunk}: field \"{field}\": expected a base64 string");
        byte[] bytes;
        try { bytes = Convert.FromBase64String(value.GetString()!); }
        catch (FormatException) { throw new ContentException($"{path}: chunk {chunk}: field \"{field}\": not valid base64"); }
        if (bytes.Length % 4 != 0)
            throw new ContentException($"{path}: chunk {chunk}: field \"{field}\": {bytes.Length} bytes is not a whole number of 4-byte elements");
        var values = MemoryMarshal.Cast<byte, T>(bytes).ToArray();
        if (!BitConverter.IsLittleEndian) { var words = MemoryMarshal.Cast<T, int>(values.AsSpan()); BinaryPrimitives.ReverseEndianness(words, words); }
        return values;
    }

    /// <summary>
    /// The inverse of Decode for the map. The byte order is fixed whatever the machine, so a wall
    /// tile, 1, is stored as the bytes 1, 0, 0, 0.
    /// </summary>
    static byte[] Encode(int[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }

    static byte[] Encode(float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        return bytes;
    }

    /// <summary>
    /// A fraction such as 2.5 or a value beyond the int range makes TryGetInt32 return false, and
    /// ends in the same error as a string would.
    /// </summary>
    static int Int(ContentNode field)
    {
        var v = field.Element;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int result))
            throw new ContentException($"{field.File}: field \"{field.Path}\": expected a whole number");
        return result;
    }

    /// <summary>
    /// Says nothing about the range: a number too large for float may arrive as infinity, which
    /// CheckSettings then rejects.
    /// </summary>
    static float Float(ContentNode field)
    {
        var v = field.Element;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float result))
            throw new ContentException($"{field.File}: field \"{field.Path}\": expected a number");
        return result;
    }
}
