/*
 * Checks that terrain settings and chunk arrays survive a trip through a JSON file on disk, and
 * that bad files and bad data are refused with an exact message. Most tests write a valid terrain
 * with TerrainAssetFile.Write, then read it back or look at its raw JSON. For the refusals on
 * reading, a good file is parsed, damaged in one place by Break, saved again and read, so the
 * damage is the only cause of the error. Base64Ints and Base64Floats build the array texts those
 * damaged files need. All files live in a temporary folder that belongs to one test instance.
 */
using Sappers.Engine;
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json.Nodes;
using static Sappers.Fixtures.TerrainFixture;

namespace Sappers.Tests.Terrain;

public sealed class TerrainAssetFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets an empty
    /// folder of its own and cases can reuse file names without meeting.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("terrain-asset-").FullName;

    /// <summary>
    /// xUnit calls this after each case, passed or failed; the recursive delete also takes whatever
    /// files the case left behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only builds the path and creates nothing, which is what lets the missing-file test ask for a
    /// file that does not exist.
    /// </summary>
    string PathOf(string name) => Path.Combine(folder, name + ".terrain.json");

    /// <summary>Two chunks of 3 × 3: a fresh one and a dug one.</summary>
    static (TerrainSettings, MeshGridData[]) Small() => (new TerrainSettings(2, 1, 3, 0.5f),
    [
        default,
        new MeshGridData([1, 1, 0, 1, 0, 0, 1, 1, 1], [0, 0.25f, 1, 0, 0.5f, 0, 0, 0, 0], [0.75f, 0, 0, 0, 1, 0, 0, 0, 0], [0.1f, 0.2f, 3, 0, 1.5f, 2, 0, 0, 0.01f]),
    ]);

    [Fact]
    public void A_dug_terrain_comes_back_from_its_file_exactly()
    {
        var r = TestWorld.New();
        var g = Generator(r, 2, 3, 21, 0.2f);
        g.GenerateTerrain();
        // The dig comes after the terrain is generated and before its data is taken for the file,
        // so the round trip has edited chunks to carry.
        g.EditMeshGrids(new Vector3(-1, 0, 1), new Vector3(1.3f, 0, 3.7f), 3);
        var path = PathOf("round-trip");
        TerrainAssetFile.Write(path, g.GetTerrainSettings(), g.GetMeshGridDatas());

        var data = TerrainAssetFile.Read(path);
        Assert.Equal(g.GetTerrainSettings(), data.terrainSettings);
        var expected = g.GetMeshGridDatas();
        Assert.Equal(expected.Length, data.meshGridsDatas.Length);
        // Assert.Equal compares the arrays element by element, without a tolerance, so a float
        // that lost digits on the way would fail; a null array equals only null.
        for (int k = 0; k < expected.Length; k++)
        {
            Assert.Equal(expected[k].map, data.meshGridsDatas[k].map);
            Assert.Equal(expected[k].xPercents, data.meshGridsDatas[k].xPercents);
            Assert.Equal(expected[k].yPercents, data.meshGridsDatas[k].yPercents);
            Assert.Equal(expected[k].metaPercents, data.meshGridsDatas[k].metaPercents);
        }
        // A successful write must leave no .tmp file beside the asset.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp"));
    }

    [Fact]
    public void Fresh_chunks_are_stored_without_arrays_and_read_back_as_fresh()
    {
        var (settings, datas) = Small();
        var path = PathOf("small");
        TerrainAssetFile.Write(path, settings, datas);
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        Assert.Equal(1, (int)json["version"]!);
        // The indexer gives null for an absent key as well as for a JSON null, so this holds for
        // either way of leaving the array out.
        Assert.Null(json["meshGridsDatas"]![0]!["map"]);
        var read = TerrainAssetFile.Read(path);
        Assert.Null(read.meshGridsDatas[0].map);
        Assert.Null(read.meshGridsDatas[0].xPercents);
        Assert.Equal(datas[1].metaPercents, read.meshGridsDatas[1].metaPercents);
    }

    /// <summary>
    /// A new asset is named "Terrain Data" unless it is given a name; the name comes back from the file, and a file
    /// written before assets had names reads as the same terrain named as a new asset is.
    /// </summary>
    [Fact]
    public void An_asset_keeps_its_name_and_one_without_a_name_reads_as_a_new_asset_named_Terrain_Data()
    {
        var (settings, datas) = Small();
        var unnamed = PathOf("unnamed");
        TerrainAssetFile.Write(unnamed, settings, datas);
        // Spelled out here, while the old-file checks below use DefaultName: changing the constant
        // alone breaks this line.
        Assert.Equal("Terrain Data", (string)JsonNode.Parse(File.ReadAllText(unnamed))!["name"]!);
        var named = PathOf("named");
        TerrainAssetFile.Write(named, settings, datas, "Canyon, second try");
        Assert.Equal("Canyon, second try", TerrainAssetFile.Read(named).name);
        Assert.Equal("Canyon, second try", TerrainAssetFile.ReadName(named));

        // An old file is imitated by taking a current one and removing only its name, so the rest
        // of its content is still what Write produces now.
        var old = JsonNode.Parse(File.ReadAllText(named))!;
        old.AsObject().Remove("name");
        var oldPath = PathOf("old");
        File.WriteAllText(oldPath, old.ToJsonString());
        var read = TerrainAssetFile.Read(oldPath);
        Assert.Equal(TerrainGeneratorData.DefaultName, read.name);
        Assert.Equal(TerrainGeneratorData.DefaultName, TerrainAssetFile.ReadName(oldPath));
        Assert.Equal(settings, read.terrainSettings);
        Assert.Equal(datas[1].map, read.meshGridsDatas[1].map);

        var e = Assert.Throws<ContentException>(() => TerrainAssetFile.Write(named, settings, datas, ""));
        Assert.Equal($"{named}: field \"name\": must be a text of 1 to 256 characters, found 0", e.Message);
        // The refused write went to the path that already held a good asset, so its earlier name
        // must still be there.
        Assert.Equal("Canyon, second try", TerrainAssetFile.ReadName(named));
    }

    /// <summary>
    /// Packs each value as four little-endian bytes whatever the machine's byte order: 1 becomes 01
    /// 00 00 00, and nine values make 36 bytes before encoding.
    /// </summary>
    static string Base64Ints(params int[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    static string Base64Floats(params float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        return Convert.ToBase64String(bytes);
    }

    /// <summary>What is broken in each case, applied to a good file, and the message that must name it.</summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "format", "field \"format\" must be \"sappers-terrain\"" },
        { "version", "field \"version\" must be 1 (this game reads version 1 only)" },
        { "no-settings", "missing field \"terrainSettings\"" },
        { "grid-size", "field \"terrainSettings.gridSize\": must be 2..1024, found 1" },
        { "grid-scale", "field \"terrainSettings.gridScale\": must be above 0 and at most 10, found 0" },
        { "text-count", "field \"terrainSettings.xSubdivisions\": expected a whole number" },
        { "negative-count", "field \"terrainSettings.ySubdivisions\": must be 0..64, found -1" },
        { "chunk-count", "field \"meshGridsDatas\": expected 2 chunks (2 × 1), found 1" },
        { "entry", "chunk 0: expected an object" },
        { "percents-without-map", "chunk 0: field \"map\": missing while the percent arrays are present" },
        { "map-length", "chunk 1: field \"map\": expected 9 elements (gridSize²), found 8" },
        { "map-value", "chunk 1: field \"map\": element 4 is 2, expected 0 or 1" },
        { "not-finite", "chunk 1: field \"xPercents\": element 3 is not a finite number" },
        { "fraction-too-large", "chunk 1: field \"xPercents\": element 3 is 3E+38, expected 0..1" },
        { "negative-fraction", "chunk 1: field \"yPercents\": element 0 is -5, expected 0..1" },
        { "negative-field", "chunk 1: field \"metaPercents\": element 2 is -5, expected 0..1E+30" },
        { "huge-scale", "field \"terrainSettings.gridScale\": must be above 0 and at most 10, found 1E+20" },
        { "missing-array", "chunk 1: field \"metaPercents\": missing" },
        { "base64", "chunk 1: field \"yPercents\": not valid base64" },
        { "odd-bytes", "chunk 1: field \"yPercents\": 5 bytes is not a whole number of 4-byte elements" },
        { "empty-name", "field \"name\" must be a non-empty text" },
        { "number-name", "field \"name\" must be a non-empty text" },
    };

    /// <summary>
    /// Edits the parsed tree in place; settings, chunks and dug are nodes of root, so changing them
    /// changes what the caller saves. Chunk 1 is the target of the array faults because chunk 0 is
    /// fresh and has no arrays.
    /// </summary>
    static void Break(JsonNode root, string fault)
    {
        var settings = root["terrainSettings"]!;
        var chunks = root["meshGridsDatas"]!.AsArray();
        var dug = chunks[1]!.AsObject();
        switch (fault)
        {
            case "format": root["format"] = "other"; break;
            case "version": root["version"] = 2; break;
            case "no-settings": root.AsObject().Remove("terrainSettings"); break;
            // The nine-element arrays no longer fit this size either, yet the expected message
            // names gridSize, so the settings have to be judged before the chunks.
            case "grid-size": settings["gridSize"] = 1; break;
            case "grid-scale": settings["gridScale"] = 0; break;
            case "text-count": settings["xSubdivisions"] = "two"; break;
            case "negative-count": settings["ySubdivisions"] = -1; break;
            case "chunk-count": chunks.RemoveAt(0); break;
            case "entry": chunks[0] = 5; break;
            // Nine zeros are a valid length and range, which leaves the absent map as the fault to
            // report.
            case "percents-without-map": chunks[0]!["xPercents"] = Base64Floats(new float[9]); break;
            // Eight ints are 32 bytes, a whole number of elements, so this reaches the element
            // count check and not the one for odd bytes.
            case "map-length": dug["map"] = Base64Ints(1, 1, 1, 1, 1, 1, 1, 1); break;
            case "map-value": dug["map"] = Base64Ints(1, 1, 1, 1, 2, 1, 1, 1, 1); break;
            case "not-finite": dug["xPercents"] = Base64Floats(0, 0, 0, float.NaN, 0, 0, 0, 0, 0); break;
            // 3e38 is still below the largest float, so it passes as finite and must be caught by
            // the range 0..1.
            case "fraction-too-large": dug["xPercents"] = Base64Floats(0, 0, 0, 3e38f, 0, 0, 0, 0, 0); break;
            case "negative-fraction": dug["yPercents"] = Base64Floats(-5, 0, 0, 0, 0, 0, 0, 0, 0); break;
            case "negative-field": dug["metaPercents"] = Base64Floats(0, 0, -5, 0, 0, 0, 0, 0, 0); break;
            case "huge-scale": settings["gridScale"] = 1e20; break;
            case "missing-array": dug.Remove("metaPercents"); break;
            case "base64": dug["yPercents"] = "%%%"; break;
            // 5 bytes are one element and one byte over.
            case "odd-bytes": dug["yPercents"] = Convert.ToBase64String(new byte[5]); break;
            case "empty-name": root["name"] = ""; break;
            case "number-name": root["name"] = 3; break;
            // A case listed in BrokenFiles but not handled here stops with its own name, instead
            // of going on with an undamaged file.
            default: throw new ArgumentException(fault);
        }
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_naming_the_file_the_chunk_and_the_field(string fault, string message)
    {
        var (settings, datas) = Small();
        var path = PathOf(fault);
        TerrainAssetFile.Write(path, settings, datas);
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        Break(root, fault);
        File.WriteAllText(path, root.ToJsonString());

        var e = Assert.Throws<ContentException>(() => TerrainAssetFile.Read(path));
        Assert.Equal($"{path}: {message}", e.Message);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("[1, 2]", "the top level is not an object")]
    public void A_file_that_is_no_terrain_object_is_refused(string text, string message)
    {
        var path = PathOf("not-terrain");
        File.WriteAllText(path, text);
        // Only the start is compared, so the message may go on with further detail.
        Assert.StartsWith($"{path}: {message}", Assert.Throws<ContentException>(() => TerrainAssetFile.Read(path)).Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var path = PathOf("absent");
        Assert.Equal($"{path}: file not found", Assert.Throws<ContentException>(() => TerrainAssetFile.Read(path)).Message);
    }

    [Fact]
    public void Writing_bad_data_is_refused_and_keeps_the_old_file()
    {
        var (settings, datas) = Small();
        var path = PathOf("kept");
        TerrainAssetFile.Write(path, settings, datas);
        var before = File.ReadAllText(path);
        // Writes into the array that datas[1] refers to, so the next Write sees the 7. Small
        // builds new arrays on each call, so no other test is affected.
        datas[1].map![0] = 7;
        var e = Assert.Throws<ContentException>(() => TerrainAssetFile.Write(path, settings, datas));
        Assert.Equal($"{path}: chunk 1: field \"map\": element 0 is 7, expected 0 or 1", e.Message);
        // The whole text is compared, so a refused write may not even have changed part of the
        // file.
        Assert.Equal(before, File.ReadAllText(path));
    }
}
