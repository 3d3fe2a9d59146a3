/*
 * Checks that an input log survives the trip to disk and back, and that InputLog.Read refuses bad
 * input with a ContentException naming the path and the fault. Valid logs are mostly built in
 * memory and written with InputLog.Write, while broken or oversized ones are written as raw text.
 * The last test joins recording and replaying: a RecordingInput wraps a scripted player, its log
 * goes through a file, and a second world with the same seed must see the same input. Files go to
 * a temporary folder that belongs to the one test case and is deleted after it.
 */
using Sappers.Engine;

namespace Sappers.Tests.Desktop;

public sealed class InputLogTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("sappers-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string PathOf(string name) => Path.Combine(folder, name);

    [Fact]
    public void A_written_log_reads_back_frame_for_frame_with_exact_positions_keys_seed_and_debug_inputs()
    {
        // The seed needs more than 32 bits, so a reader that cut it to an int would be caught.
        var log = new InputLog { Seed = 987654321012345UL, Level = 11, DebugInputs = true };
        // Neither coordinate has a short exact decimal form, so both come back right only if
        // enough digits are written.
        log.Frames.Add(new InputFrame { down = true, held = true, x = 270.123456f, y = 1f / 3f, screenWidth = 540, screenHeight = 960 });
        // A pointer may lie outside the window, hence the negative x, and y is just below the
        // whole number 960, where rounding would show. The different screen size proves that the
        // size is kept per frame and not once per log.
        log.Frames.Add(new InputFrame { held = true, x = -0.0001f, y = 959.99994f, screenWidth = 541, screenHeight = 961, keys = new[] { Key.C, Key.Escape } });
        // The exponents cover both ends: a very small x, and a y close to the largest value a
        // float can hold.
        log.Frames.Add(new InputFrame { up = true, x = 1e-7f, y = 3.4e38f, screenWidth = 540, screenHeight = 960 });
        // A tap that went down and up between two frames.
        log.Frames.Add(new InputFrame { down = true, up = true, x = 12, y = 34, screenWidth = 540, screenHeight = 960 });
        log.Write(PathOf("play.json"));

        var back = InputLog.Read(PathOf("play.json"));

        Assert.Equal((log.Seed, log.Level, true), (back.Seed, back.Level, back.DebugInputs));
        Assert.Equal(log.Frames.Count, back.Frames.Count);
        for (int i = 0; i < log.Frames.Count; i++)
        {
            var (a, b) = (log.Frames[i], back.Frames[i]);
            Assert.Equal((a.down, a.held, a.up, a.screenWidth, a.screenHeight), (b.down, b.held, b.up, b.screenWidth, b.screenHeight));
            // Bit for bit: a replay must hand the game the very numbers it saw.
            Assert.Equal(BitConverter.SingleToInt32Bits(a.x), BitConverter.SingleToInt32Bits(b.x));
            Assert.Equal(BitConverter.SingleToInt32Bits(a.y), BitConverter.SingleToInt32Bits(b.y));
            // A frame without keys may come back as null or as an empty array; the test treats the
            // two as equal.
            Assert.Equal(a.keys ?? Array.Empty<Key>(), b.keys ?? Array.Empty<Key>());
        }
    }

    /// <summary>
    /// Each row pairs a log's text with a part of the message it must cause. Frames are counted
    /// from 0, so the log whose second row is short is blamed on "frame 1". Flags stop at 7, enough
    /// for the three booleans down, held and up, which makes 8 the first refused value. A version
    /// or flags value of the wrong JSON type must give the same message as a wrong number, and text
    /// after a complete log makes the whole file invalid.
    /// </summary>
    public static TheoryData<string, string> BrokenLogs => new()
    {
        { "{", "not valid JSON" },
        { "[]", "the top level is not an object" },
        { """{"version":1,"frames":[]}""", "field \"format\" must be \"sappers-input-log\"" },
        { """{"format":"sappers-input-log","version":2,"frames":[]}""", "field \"version\" must be 1" },
        { """{"format":"sappers-input-log","version":1,"seed":-3,"frames":[]}""", "field \"seed\" must be a whole number from 0 up" },
        { """{"format":"sappers-input-log","version":1}""", "field \"frames\" must be an array" },
        { """{"format":"sappers-input-log","version":1,"level":-1,"frames":[]}""", "field \"level\" must be a whole number from 0 up" },
        { """{"format":"sappers-input-log","version":1,"debug":1,"frames":[]}""", "field \"debug\" must be true or false" },
        { """{"format":"sappers-input-log","version":1,"frames":[[0,1,2,540,960],[0,1,2]]}""", "frame 1 must be [flags, x, y, width, height]" },
        { """{"format":"sappers-input-log","version":1,"frames":[[8,1,2,540,960]]}""", "frame 0: flags must be a whole number 0..7" },
        { """{"format":"sappers-input-log","version":1,"frames":[[0,"a",2,540,960]]}""", "frame 0: x must be a finite number" },
        { """{"format":"sappers-input-log","version":1,"frames":[[0,1,2,0,960]]}""", "frame 0: screen width must be a whole number 1..16384" },
        { """{"format":"sappers-input-log","version":1,"frames":[[0,1,2,540,960,["Q"]]]}""", "frame 0: unknown key \"Q\"" },
        { """{"format":"sappers-input-log","version":1,"frames":[[0,1,2,540,960,"C"]]}""", "frame 0: keys must be a list of key names" },
        { """{"format":"sappers-input-log","version":"1","frames":[]}""", "field \"version\" must be 1" },
        { """{"format":"sappers-input-log","version":null,"frames":[]}""", "field \"version\" must be 1" },
        { """{"format":"sappers-input-log","version":{},"frames":[]}""", "field \"version\" must be 1" },
        { """{"format":"sappers-input-log","frames":[]}""", "missing field \"version\"" },
        { """{"format":"sappers-input-log","version":1,"frames":[["x",1,2,540,960]]}""", "frame 0: flags must be a whole number 0..7" },
        { """{"format":"sappers-input-log","version":1,"frames":[[null,1,2,540,960]]}""", "frame 0: flags must be a whole number 0..7" },
        { """{"format":"sappers-input-log","version":1,"frames":[[{},1,2,540,960]]}""", "frame 0: flags must be a whole number 0..7" },
        { """{"format":"sappers-input-log","version":1,"frames":[[0,1,2,540,960]]} [""", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenLogs))]
    public void A_broken_log_is_refused_naming_the_file_and_the_fault(string text, string fault)
    {
        var path = PathOf("broken.json");
        File.WriteAllText(path, text);
        // Assert.Throws accepts this exact type only, so a JSON or conversion exception that
        // escaped the reader would fail the test.
        var e = Assert.Throws<ContentException>(() => InputLog.Read(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_log_with_a_byte_order_mark_reads()
    {
        var path = PathOf("bom.json");
        // The bytes are put together by hand because File.WriteAllText writes no byte order mark
        // by default.
        File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.Preamble, .. System.Text.Encoding.UTF8.GetBytes("""{"format":"sappers-input-log","version":1,"seed":4,"frames":[[0,1,2,540,960]]}""")]);
        var log = InputLog.Read(path);
        Assert.Equal((4UL, 1), (log.Seed, log.Frames.Count));
    }

    [LongFact]
    public void A_long_log_is_read_as_a_stream_and_one_past_the_limits_is_refused()
    {
        var log = new InputLog();
        // Keys are held on every thousandth frame, so frame 199,000 is the last one that has any.
        // The x values stay below 2^24, where a float holds whole numbers exactly, so 199,999 can
        // be compared without a tolerance.
        for (int i = 0; i < 200_000; i++) log.Frames.Add(new InputFrame { held = i % 2 == 0, x = i, y = 1, screenWidth = 540, screenHeight = 960, keys = i % 1000 == 0 ? [Key.C] : null });
        log.Write(PathOf("long.json"));
        var back = InputLog.Read(PathOf("long.json"));
        Assert.Equal(200_000, back.Frames.Count);
        Assert.Equal(199_999f, back.Frames[^1].x);
        Assert.Equal(new[] { Key.C }, back.Frames[199_000].keys);

        var text = new System.Text.StringBuilder("{\"format\":\"sappers-input-log\",\"version\":1,\"frames\":[");
        // The loop runs to MaxFrames inclusive and so writes 1,000,001 rows, one too many. At 12
        // bytes a row the file is about 12 MB, well under the limit of 33,554,432 bytes, so the
        // frame limit is the one that answers.
        for (int i = 0; i <= InputLog.MaxFrames; i++) text.Append(i == 0 ? "[0,1,2,5,9]" : ",[0,1,2,5,9]");
        File.WriteAllText(PathOf("too-many.json"), text.Append("]}").ToString());
        Assert.EndsWith("has more than 1,000,000 frames, the most a log may hold", Assert.Throws<ContentException>(() => InputLog.Read(PathOf("too-many.json"))).Message);
    }

    [Theory]
    [InlineData("/dev/zero", "is a device, not a file")]
    [InlineData("folder", "is a folder, not a file")]
    public void A_device_or_a_folder_is_refused_at_once(string name, string fault)
    {
        // Attribute arguments must be constants, so the word "folder" stands for this test's
        // temporary folder. /dev/zero never ends, so it has to be refused by its kind and not by
        // reading it through.
        var path = name == "folder" ? folder : name;
        Assert.StartsWith($"{path}: {fault}", Assert.Throws<ContentException>(() => InputLog.Read(path)).Message);
    }

    [Fact]
    public void An_endless_stream_of_text_stops_at_the_size_limit()
    {
        var path = PathOf("endless.json");
        using (var f = File.Create(path))
        {
            f.Write("{\"format\":\"sappers-input-log\",\"version\":1,\"frames\":["u8);
            var spaces = new byte[1 << 20];
            // Spaces are legal between JSON tokens, so the text never becomes invalid and only the
            // size can stop the reader. The 33 blocks of 1 MiB make 34,603,008 bytes, one block
            // more than the 32 MiB allowed, besides the short header.
            Array.Fill(spaces, (byte)' ');
            for (int i = 0; i < 33; i++) f.Write(spaces);
        }
        Assert.EndsWith("is larger than 33,554,432 bytes, the most this kind of file may hold", Assert.Throws<ContentException>(() => InputLog.Read(path)).Message);
    }

    [Fact]
    public void A_missing_log_is_named()
    {
        var path = PathOf("nowhere.json");
        Assert.Equal($"{path}: file not found", Assert.Throws<ContentException>(() => InputLog.Read(path)).Message);
    }

    /// <summary>A recorder that kept frames a paused game never used would make its replay run ahead of the play.</summary>
    [Fact]
    public void A_play_recorded_across_a_pause_replays_into_the_same_input_the_game_saw()
    {
        var player = new ScriptedInput();
        // The x of each frame is its index, so a frame that is skipped, repeated or shifted shows
        // up when the two lists are compared.
        for (int i = 0; i < 12; i++) player.Enqueue(new InputFrame { held = i % 3 == 0, x = i, y = 2 * i, keys = i == 7 ? new[] { Key.Space } : null });
        var recorder = new RecordingInput(player);
        var live = TestWorld.New(seed: 5);
        live.InputSource = recorder;
        var seenLive = new List<(float x, bool held, bool space)>();
        for (int frame = 0; frame < 12; frame++)
        {
            // The pause is set before the tick and covers two of the twelve, so seenLive ends with
            // 10 entries.
            live.Paused = frame is 3 or 4;
            live.Tick(TestWorld.Frame);
            if (!live.Paused) seenLive.Add((live.Input.PointerPosition.X, live.Input.PointerHeld, live.Input.KeyDown(Key.Space)));
        }
        recorder.Log.Write(PathOf("paused.json"));

        var replayInput = InputLog.Read(PathOf("paused.json")).ToScriptedInput();
        var replay = TestWorld.New(seed: 5);
        replay.InputSource = replayInput;
        var seenReplay = new List<(float x, bool held, bool space)>();
        // The replay ticks once for each frame in the log and never pauses. Had the recorder kept
        // frames for the two paused ticks, this loop would see 12 inputs and not 10.
        while (replayInput.Pending > 0)
        {
            replay.Tick(TestWorld.Frame);
            seenReplay.Add((replay.Input.PointerPosition.X, replay.Input.PointerHeld, replay.Input.KeyDown(Key.Space)));
        }

        Assert.Equal(seenLive, seenReplay);
        // The live world was ticked 12 times and the replay 10, yet the counts must match, so
        // paused ticks may not advance the clock's frame count.
        Assert.Equal(live.Clock.FrameCount, replay.Clock.FrameCount);
    }
}
