/*
 * Turns a played attempt into a JSON file and back, and lets a new result replace the kept one
 * just when it beats it. KeepIfBest asks Load for the run to compare with, then writes ToBytes;
 * Load hands the file to Read and turns damaged content into null. The start's values are plain
 * JSON, while the frames go through PackFrames into one base64 string. ToBytes and Read, like
 * PackFrames and UnpackFrames, must agree on order and width, so a change to one side needs the
 * same change on the other.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using OrvoSystems;
using Sappers.Engine;

/// <summary>
/// A level's best run as it was played: where its attempt started (the runtime's moment, the saved values, the
/// class-wide values its scene read) and every frame's input and duration up to the level-complete screen, with the
/// figures it reached. Watched again from that start with the same frames it plays exactly as it did. Kept as a small
/// file beside the saved progress (docs/formats.md "A level's best run").
/// </summary>
public sealed record BestRun(int level, LevelResult result, bool debugInputs, AttemptStart start, PlayedFrame[] frames)
{
    public const string FormatName = "sappers-best-run";
    /// <summary>
    /// Read accepts this number alone, so after a change to it the files already kept load as null
    /// and the next win replaces them.
    /// </summary>
    public const int Version = 1;
    /// <summary>A long level played slowly stays far below this.</summary>
    public const long MaxBytes = 4 << 20;

    /// <summary>The file of level <paramref name="level"/> of the play order.</summary>
    public static string FileName(int level) => "level-" + level.ToString("00", CultureInfo.InvariantCulture) + ".run.json";

    /// <summary>The run kept for level <paramref name="level"/>; null when there is none or its file cannot be used (which is logged).</summary>
    public static BestRun? Load(IDataFiles files, int level)
    {
        var bytes = files.Read(FileName(level));
        if (bytes == null) return null;
        try { return Read(bytes); }
        catch (Exception e) when (e is ContentException or JsonException or InvalidDataException or FormatException or IOException or KeyNotFoundException
            or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Warning($"{FileName(level)}: the best run kept there cannot be watched: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Keeps a won attempt as level <paramref name="level"/>'s best run when it beats the run kept (or none is);
    /// true when it was kept.
    /// </summary>
    public static bool KeepIfBest(IDataFiles files, BestRun run)
    {
        // Load gives null for a missing file and an unusable one alike, so a damaged run is
        // overwritten here instead of holding the level's place.
        var kept = Load(files, run.level);
        if (kept != null && !run.result.Beats(kept.result)) return false;
        files.Write(FileName(run.level), run.ToBytes());
        return true;
    }

    /// <summary>
    /// Numbers are written in the invariant culture, so a locale's decimal comma cannot break the
    /// JSON. Doubles use "R", which reads back as the same value: the replay has to start from
    /// exactly the recorded moment.
    /// </summary>
    public byte[] ToBytes()
    {
        var inv = CultureInfo.InvariantCulture;
        var m = start.moment;
        var text = new StringBuilder();
        text.Append("{\"format\":\"").Append(FormatName).Append("\",\"version\":").Append(Version)
            .Append(",\"level\":").Append(level.ToString(inv))
            .Append(",\"result\":[").Append(result.segments.ToString(inv)).Append(',').Append(result.soldiers.ToString(inv)).Append(',')
            .Append(result.pickupsFound.ToString(inv)).Append(',').Append(result.strokes.ToString(inv)).Append(']')
            .Append(",\"debug\":").Append(debugInputs ? "true" : "false")
            .Append(",\"start\":{\"time\":").Append(m.time.ToString("R", inv)).Append(",\"frame\":").Append(m.frameCount.ToString(inv))
            .Append(",\"accumulator\":").Append(m.accumulator.ToString("R", inv))
            .Append(",\"random\":[").Append(m.random.s0.ToString(inv)).Append(',').Append(m.random.s1.ToString(inv)).Append(',')
            .Append(m.random.s2.ToString(inv)).Append(',').Append(m.random.s3.ToString(inv)).Append(']')
            .Append(",\"adCounter\":").Append(start.adCounter.ToString(inv)).Append(",\"hintAfterLoss\":").Append(start.hintAfterLoss ? "true" : "false")
            .Append(",\"store\":{");
        bool first = true;
        // A dictionary promises no order, so keys are sorted and equal runs give equal bytes. The
        // serializer escapes quotes and backslashes in a key.
        foreach (var (key, value) in start.store.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(first ? "" : ",").Append(JsonSerializer.Serialize(key)).Append(':').Append(value.ToString(inv));
            first = false;
        }
        text.Append("}},\"frames\":\"").Append(Convert.ToBase64String(PackFrames(frames))).Append("\"}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Throws on data it cannot use and leaves the outcome to Load: a missing field gives
    /// KeyNotFoundException, a short array IndexOutOfRangeException, broken base64 FormatException.
    /// A new check here needs an exception type that Load catches, or it escapes to Load's caller.
    /// </summary>
    public static BestRun Read(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format) || format.GetString() != FormatName)
            throw new ContentException($"it is not a best run (field \"format\" must be \"{FormatName}\")");
        if (root.GetProperty("version").GetInt32() != Version) throw new ContentException($"field \"version\" must be {Version}");
        // The four places have no names: segments, soldiers, pickups found, strokes, in the order
        // ToBytes writes them.
        var r = root.GetProperty("result");
        var s = root.GetProperty("start");
        var random = s.GetProperty("random");
        var store = new Dictionary<string, int>();
        foreach (var p in s.GetProperty("store").EnumerateObject()) store[p.Name] = p.Value.GetInt32();
        var moment = new RuntimeMoment(s.GetProperty("time").GetDouble(), s.GetProperty("frame").GetInt64(), s.GetProperty("accumulator").GetDouble(),
            new RngState(random[0].GetUInt32(), random[1].GetUInt32(), random[2].GetUInt32(), random[3].GetUInt32()));
        return new BestRun(root.GetProperty("level").GetInt32(), new LevelResult(r[0].GetInt32(), r[1].GetInt32(), r[2].GetInt32(), r[3].GetInt32()),
            root.GetProperty("debug").GetBoolean(),
            new AttemptStart(moment, store, s.GetProperty("adCounter").GetInt32(), s.GetProperty("hintAfterLoss").GetBoolean()),
            UnpackFrames(Convert.FromBase64String(root.GetProperty("frames").GetString() ?? "")));
    }

    /// <summary>
    /// One byte opens each packed frame. Down, Held and Up are the values themselves; the other
    /// four say which data follows. A finger held and moved, with an unchanged duration, gives 2 +
    /// 8 = 10, then x and y: 9 bytes before compression.
    /// </summary>
    const byte Down = 1, Held = 2, Up = 4, Moved = 8, Resized = 16, Timed = 32, Keyed = 64;

    /// <summary>Each frame as what changed from the one before, compressed: most frames of a play are the finger resting.</summary>
    static byte[] PackFrames(PlayedFrame[] frames)
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            w.Write(frames.Length);
            // NaN equals no real duration, so the first frame writes its own. Position and size
            // start from the default when packing and unpacking alike, so a first frame at 0,0 can
            // leave its position out.
            var last = new PlayedFrame(default, float.NaN);
            foreach (var f in frames)
            {
                var i = f.input;
                bool moved = i.x != last.input.x || i.y != last.input.y, resized = i.screenWidth != last.input.screenWidth || i.screenHeight != last.input.screenHeight;
                // An empty key list is stored as no keys and comes back as null.
                bool timed = !f.dt.Equals(last.dt), keyed = i.keys is { Length: > 0 };
                w.Write((byte)((i.down ? Down : 0) | (i.held ? Held : 0) | (i.up ? Up : 0) | (moved ? Moved : 0) | (resized ? Resized : 0) | (timed ? Timed : 0) | (keyed ? Keyed : 0)));
                if (moved) { w.Write(i.x); w.Write(i.y); }
                if (resized) { w.Write((ushort)i.screenWidth); w.Write((ushort)i.screenHeight); }
                if (timed) w.Write(f.dt);
                if (keyed)
                {
                    w.Write((byte)i.keys!.Length);
                    foreach (var k in i.keys) w.Write((byte)k);
                }
                last = f;
            }
        }
        // Copied after the block above has closed, because disposing the deflate stream writes its
        // last compressed bytes; an earlier copy would be cut short.
        return packed.ToArray();
    }

    /// <summary>
    /// Rebuilds each frame from the one before, reading in PackFrames' order: flags, position,
    /// size, duration, keys. Data that ends early throws EndOfStreamException, an IOException,
    /// which Load catches.
    /// </summary>
    static PlayedFrame[] UnpackFrames(byte[] bytes)
    {
        using var deflate = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var r = new BinaryReader(deflate);
        int count = r.ReadInt32();
        // Checked before the array is made, since a damaged count would otherwise set its size.
        if (count < 0 || count > InputLog.MaxFrames) throw new ContentException($"it holds {count} frames; a run holds 0..{InputLog.MaxFrames}");
        var frames = new PlayedFrame[count];
        var last = new PlayedFrame(default, 0);
        for (int n = 0; n < count; n++)
        {
            byte flags = r.ReadByte();
            // Position and size carry over, but keys are cleared: a frame that has keys stores
            // them in full, so keeping the old ones would repeat a press.
            var i = last.input with { down = (flags & Down) != 0, held = (flags & Held) != 0, up = (flags & Up) != 0, keys = null };
            if ((flags & Moved) != 0) (i.x, i.y) = (r.ReadSingle(), r.ReadSingle());
            if ((flags & Resized) != 0) (i.screenWidth, i.screenHeight) = (r.ReadUInt16(), r.ReadUInt16());
            float dt = (flags & Timed) != 0 ? r.ReadSingle() : last.dt;
            if (!float.IsFinite(dt) || dt < 0) throw new ContentException($"frame {n} lasts {dt} seconds");
            if ((flags & Keyed) != 0)
            {
                var keys = new Key[r.ReadByte()];
                for (int k = 0; k < keys.Length; k++)
                {
                    keys[k] = (Key)r.ReadByte();
                    // The cast accepts any byte, so the value is checked against the enum
                    // afterwards.
                    if (keys[k] == Key.None || !Enum.IsDefined(keys[k])) throw new ContentException($"frame {n} names an unknown key");
                }
                i.keys = keys;
            }
            frames[n] = last = new PlayedFrame(i, dt);
        }
        return frames;
    }
}
