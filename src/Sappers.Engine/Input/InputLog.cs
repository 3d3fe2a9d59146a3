using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sappers.Engine;

/// <summary>A recorded input log cannot be used; the message names the file and what is wrong.</summary>
public sealed class InputLogException(string message) : Exception(message);

/// <summary>
/// The input of a play, one entry per frame, with the random seed it ran with: what a replay feeds back.
/// On disk a small JSON object whose frames are compact arrays, one per line (see docs/input-log.md).
/// </summary>
public sealed class InputLog
{
    public const string FormatName = "sappers-input-log";
    public const int FormatVersion = 1;
    const int DownBit = 1, HeldBit = 2, UpBit = 4;

    public ulong Seed { get; set; } = 1;
    public List<InputFrame> Frames { get; } = new();

    /// <summary>A source that plays the frames in order; its <see cref="ScriptedInput.Pending"/> reaches 0 at the end of the log.</summary>
    public ScriptedInput ToScriptedInput()
    {
        var input = new ScriptedInput();
        if (Frames.Count > 0)
        {
            input.ScreenWidth = Frames[0].screenWidth;
            input.ScreenHeight = Frames[0].screenHeight;
        }
        foreach (var f in Frames) input.Enqueue(f);
        return input;
    }

    /// <summary>Writes the log to <paramref name="path"/>, replacing any old file only once the new one is complete.</summary>
    public void Write(string path)
    {
        var text = new StringBuilder();
        text.Append("{\"format\":\"").Append(FormatName).Append("\",\"version\":").Append(FormatVersion)
            .Append(",\"seed\":").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append(",\"frames\":[\n");
        for (int i = 0; i < Frames.Count; i++)
        {
            AppendFrame(text, Frames[i]);
            text.Append(i + 1 < Frames.Count ? ",\n" : "\n");
        }
        text.Append("]}\n");
        var temp = path + ".tmp";
        File.WriteAllText(temp, text.ToString());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>[flags, x, y, width, height] plus the names of the keys that went down, when any did.</summary>
    static void AppendFrame(StringBuilder text, InputFrame f)
    {
        int flags = (f.down ? DownBit : 0) | (f.held ? HeldBit : 0) | (f.up ? UpBit : 0);
        var inv = CultureInfo.InvariantCulture;
        // "R" keeps every bit of the position: a replay must hand the game exactly the recorded numbers.
        text.Append('[').Append(flags).Append(',').Append(f.x.ToString("R", inv)).Append(',').Append(f.y.ToString("R", inv))
            .Append(',').Append(f.screenWidth).Append(',').Append(f.screenHeight);
        if (f.keys is { Length: > 0 })
        {
            text.Append(",[");
            for (int k = 0; k < f.keys.Length; k++) text.Append(k > 0 ? ",\"" : "\"").Append(f.keys[k]).Append('"');
            text.Append(']');
        }
        text.Append(']');
    }

    public static InputLog Read(string path)
    {
        if (!File.Exists(path)) throw new InputLogException($"{path}: file not found");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path)); }
        catch (JsonException e) { throw new InputLogException($"{path}: not valid JSON ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail(path, "the top level is not an object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw Fail(path, $"field \"format\" must be \"{FormatName}\"");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v) || v != FormatVersion)
                throw Fail(path, $"field \"version\" must be {FormatVersion} (this game reads version {FormatVersion} only)");
            var log = new InputLog();
            if (root.TryGetProperty("seed", out var seed))
                log.Seed = seed.ValueKind == JsonValueKind.Number && seed.TryGetUInt64(out var s) ? s : throw Fail(path, "field \"seed\" must be a whole number from 0 up");
            if (!root.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Array)
                throw Fail(path, "field \"frames\" must be an array");
            int index = 0;
            foreach (var entry in frames.EnumerateArray()) log.Frames.Add(ReadFrame(path, index++, entry));
            return log;
        }
    }

    static InputFrame ReadFrame(string path, int index, JsonElement e)
    {
        string where = $"frame {index}";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (5 or 6))
            throw Fail(path, $"{where} must be [flags, x, y, width, height] with an optional list of keys");
        if (!e[0].TryGetInt32(out var flags) || flags is < 0 or > 7) throw Fail(path, $"{where}: flags must be a whole number 0..7");
        float x = Coordinate(path, where, e[1], "x"), y = Coordinate(path, where, e[2], "y");
        int w = ScreenSide(path, where, e[3], "width"), h = ScreenSide(path, where, e[4], "height");
        var frame = new InputFrame
        {
            down = (flags & DownBit) != 0, held = (flags & HeldBit) != 0, up = (flags & UpBit) != 0,
            x = x, y = y, screenWidth = w, screenHeight = h,
        };
        if (e.GetArrayLength() == 6) frame.keys = Keys(path, where, e[5]);
        return frame;
    }

    static float Coordinate(string path, string where, JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v) ? v : throw Fail(path, $"{where}: {name} must be a finite number");

    static int ScreenSide(string path, string where, JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) && v > 0 ? v : throw Fail(path, $"{where}: screen {name} must be a whole number above 0");

    static Key[] Keys(string path, string where, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, $"{where}: keys must be a list of key names");
        var keys = new Key[e.GetArrayLength()];
        int i = 0;
        foreach (var k in e.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(k.GetString(), ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key))
                throw Fail(path, $"{where}: unknown key {k.GetRawText()} (known: {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)))})");
            keys[i++] = key;
        }
        return keys;
    }

    static InputLogException Fail(string path, string what) => new($"{path}: {what}");
}

/// <summary>Passes another source's frames on and keeps each one: the recording of a play.</summary>
public sealed class RecordingInput(IInputSource inner) : IInputSource
{
    public InputLog Log { get; } = new();

    public InputFrame Read() => Keep(inner.Read());
    public InputFrame ReadAgain() => Keep(inner.ReadAgain());

    InputFrame Keep(InputFrame frame)
    {
        Log.Frames.Add(frame);
        return frame;
    }
}
