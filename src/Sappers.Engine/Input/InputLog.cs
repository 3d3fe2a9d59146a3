using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Sappers.Engine;

/// <summary>
/// The input of a play, one entry per frame, with the random seed it ran with: what a replay feeds back.
/// On disk a small JSON object whose frames are compact arrays, one per line (see docs/input-log.md).
/// </summary>
public sealed class InputLog
{
    public const string FormatName = "sappers-input-log";
    public const int FormatVersion = 1;
    /// <summary>Over four and a half hours at 60 frames a second, in a file of at most 32 MiB.</summary>
    public const int MaxFrames = 1_000_000;
    public const long MaxBytes = 32 << 20;
    /// <summary>A replay in the window opens it at the first frame's size.</summary>
    public const int MaxScreenSide = 16384;
    const int DownBit = 1, HeldBit = 2, UpBit = 4;

    public ulong Seed { get; set; } = 1;
    /// <summary>
    /// The saved level number the play started from (0 for a play that starts at the first level), or null when the log
    /// names none (older logs, logs written by hand): such a play starts from whatever progress is saved.
    /// </summary>
    public int? Level { get; set; }
    /// <summary>The play was made with the developer's keys acting; its replay must let them act too.</summary>
    public bool DebugInputs { get; set; }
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
            .Append(",\"seed\":").Append(Seed.ToString(CultureInfo.InvariantCulture));
        if (Level is int level) text.Append(",\"level\":").Append(level.ToString(CultureInfo.InvariantCulture));
        if (DebugInputs) text.Append(",\"debug\":true");
        text.Append(",\"frames\":[\n");
        for (int i = 0; i < Frames.Count; i++)
        {
            AppendFrame(text, Frames[i]);
            text.Append(i + 1 < Frames.Count ? ",\n" : "\n");
        }
        text.Append("]}\n");
        AtomicFile.WriteText(path, text.ToString());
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

    /// <summary>
    /// Reads a log as a stream, a frame at a time, so a long one costs its frames and no more; a file past the limits
    /// (<see cref="MaxBytes"/>, <see cref="MaxFrames"/>) or with any fault is refused naming the file and the fault.
    /// </summary>
    public static InputLog Read(string path)
    {
        using var text = ContentFile.OpenText(path, MaxBytes);
        try { return new StreamedLog(path, text).Read(); }
        catch (JsonException e) { throw ContentFile.NotJson(path, e); }
    }

    /// <summary>The top level of a log: its header fields, then the frames read one by one as the buffer refills.</summary>
    sealed class StreamedLog(string path, Stream text)
    {
        /// <summary>The longest single frame or header value; the buffer holds two, so one is always whole in it.</summary>
        const int LongestValue = 64 * 1024;
        readonly byte[] buffer = new byte[2 * LongestValue];
        readonly InputLog log = new();
        int length;
        bool final;
        JsonElement? format, version;
        bool framesSeen;

        public InputLog Read()
        {
            var reader = Refill(default, new JsonReaderState());
            if (!Next(ref reader)) throw new JsonException("the file is empty");
            ContentFile.CheckTopLevel(path, reader.TokenType == JsonTokenType.StartObject ? JsonValueKind.Object : JsonValueKind.Undefined);
            while (true)
            {
                Ahead(ref reader);
                if (!Next(ref reader) || reader.TokenType != JsonTokenType.PropertyName) break;
                if (reader.ValueTextEquals("frames")) ReadFrames(ref reader);
                else ReadHeaderField(ref reader);
            }
            // Whatever follows the object is a JSON fault the reader reports.
            while (Next(ref reader)) { }
            ContentFile.CheckFormat(path, format, FormatName);
            ContentFile.CheckVersion(path, version, FormatVersion);
            if (!framesSeen) throw Fail(path, "field \"frames\" must be an array");
            return log;
        }

        void ReadHeaderField(ref Utf8JsonReader reader)
        {
            string? name = reader.ValueTextEquals("format") ? "format" : reader.ValueTextEquals("version") ? "version" : reader.ValueTextEquals("seed") ? "seed"
                : reader.ValueTextEquals("level") ? "level" : reader.ValueTextEquals("debug") ? "debug" : null;
            var value = WholeValue(ref reader, name == null ? "a field" : $"field \"{name}\"");
            switch (name)
            {
                case "format":
                    ContentFile.CheckFormat(path, format = value, FormatName);
                    break;
                case "version":
                    ContentFile.CheckVersion(path, version = value, FormatVersion);
                    break;
                case "seed":
                    log.Seed = value.ValueKind == JsonValueKind.Number && value.TryGetUInt64(out var s) ? s : throw Fail(path, "field \"seed\" must be a whole number from 0 up");
                    break;
                case "level":
                    log.Level = value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var l) && l >= 0 ? l : throw Fail(path, "field \"level\" must be a whole number from 0 up");
                    break;
                case "debug":
                    log.DebugInputs = value.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Fail(path, "field \"debug\" must be true or false") };
                    break;
            }
        }

        void ReadFrames(ref Utf8JsonReader reader)
        {
            Ahead(ref reader);
            if (!Next(ref reader) || reader.TokenType != JsonTokenType.StartArray) throw Fail(path, "field \"frames\" must be an array");
            framesSeen = true;
            while (true)
            {
                Ahead(ref reader);
                if (!Next(ref reader)) throw new JsonException("the frames end too early");
                if (reader.TokenType == JsonTokenType.EndArray) return;
                int index = log.Frames.Count;
                if (index == MaxFrames) throw Fail(path, $"has more than {MaxFrames.ToString("N0", CultureInfo.InvariantCulture)} frames, the most a log may hold");
                log.Frames.Add(ReadFrame(path, index, WholeValue(ref reader, $"frame {index}")));
            }
        }

        /// <summary>The value the reader is on or before, read whole; the buffer was refilled before its first token.</summary>
        JsonElement WholeValue(ref Utf8JsonReader reader, string what)
        {
            if (reader.TokenType == JsonTokenType.PropertyName) Ahead(ref reader);
            return JsonElement.TryParseValue(ref reader, out var value)
                ? value!.Value
                : throw Fail(path, $"{what} is longer than {LongestValue.ToString("N0", CultureInfo.InvariantCulture)} bytes");
        }

        /// <summary>Refills the buffer at a point between tokens when less than one longest value is left in it.</summary>
        void Ahead(ref Utf8JsonReader reader)
        {
            if (!final && length - (int)reader.BytesConsumed < LongestValue) reader = Refill(reader.BytesConsumed, reader.CurrentState);
        }

        bool Next(ref Utf8JsonReader reader)
        {
            while (!reader.Read())
            {
                if (final) return false;
                reader = Refill(reader.BytesConsumed, reader.CurrentState);
            }
            return true;
        }

        /// <summary>Drops the consumed bytes, fills the rest of the buffer from the file and goes on from <paramref name="state"/>.</summary>
        Utf8JsonReader Refill(long consumed, JsonReaderState state)
        {
            int kept = length - (int)consumed;
            Buffer.BlockCopy(buffer, (int)consumed, buffer, 0, kept);
            length = kept;
            while (length < buffer.Length)
            {
                int n = text.Read(buffer, length, buffer.Length - length);
                if (n == 0)
                {
                    final = true;
                    break;
                }
                length += n;
            }
            return new Utf8JsonReader(buffer.AsSpan(0, length), final, state);
        }
    }

    static InputFrame ReadFrame(string path, int index, JsonElement e)
    {
        string where = $"frame {index}";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (5 or 6))
            throw Fail(path, $"{where} must be [flags, x, y, width, height] with an optional list of keys");
        if (e[0].ValueKind != JsonValueKind.Number || !e[0].TryGetInt32(out var flags) || flags is < 0 or > 7) throw Fail(path, $"{where}: flags must be a whole number 0..7");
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
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) && v is > 0 and <= MaxScreenSide ? v : throw Fail(path, $"{where}: screen {name} must be a whole number 1..{MaxScreenSide}");

    static Key[] Keys(string path, string where, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, $"{where}: keys must be a list of key names");
        var keys = new Key[e.GetArrayLength()];
        int i = 0;
        foreach (var k in e.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(k.GetString(), ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key))
                throw Fail(path, $"{where}: unknown key {Shortened(k.GetRawText())} (known: {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)))})");
            keys[i++] = key;
        }
        return keys;
    }

    static string Shortened(string text) => text.Length <= 40 ? text : text[..40] + "…";

    static ContentException Fail(string path, string what) => new($"{path}: {what}");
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
