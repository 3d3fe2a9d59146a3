/*
 * Holds LaunchOptions.Parse to its contract: it returns a pair in which a good command line gives
 * options and no error, and a bad one gives null options and the message to show. Parsing looks at
 * the text alone, so the files named here need not exist. Most cases are written as one line and
 * split at the spaces, which means a value in them cannot contain a space. Messages are compared
 * in full, so changing the wording in the parser means changing it here as well.
 */
using Sappers.Desktop;

namespace Sappers.Tests.Desktop;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_flag_with_its_value_is_read()
    {
        // The seed is the largest value a ulong can hold, so parsing it through a signed or
        // smaller type would fail.
        var (o, error) = LaunchOptions.Parse(new[] { "--frames", "120", "--screenshot", "a.png", "--data-dir", "d", "--seed", "18446744073709551615", "--record", "r.json", "--debug" });
        Assert.Null(error);
        Assert.Equal(120, o!.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("d", o.DataDirectory);
        Assert.Equal(ulong.MaxValue, o.Seed);
        Assert.Equal("r.json", o.Record);
        Assert.True(o.Debug);
        // Neither --headless nor --scene was given, so these two lines check the defaults.
        Assert.False(o.Headless);
        Assert.Equal(GameBootstrap.SceneName.Game, o.Scene);
    }

    /// <summary>
    /// "Planet" with a capital shows that case does not matter. Numbers are another thing: the
    /// refusals below include "--scene 1", which a plain Enum.TryParse would accept as a value of
    /// the enum.
    /// </summary>
    [Theory]
    [InlineData("game", GameBootstrap.SceneName.Game)]
    [InlineData("runner", GameBootstrap.SceneName.Runner)]
    [InlineData("Planet", GameBootstrap.SceneName.Planet)]
    public void The_scene_is_named(string name, GameBootstrap.SceneName scene) => Assert.Equal(scene, LaunchOptions.Parse(new[] { "--scene", name }).options!.Scene);

    /// <summary>
    /// These lines mark the borders of the rules tested further down. --record is refused in a
    /// headless game run and together with --replay, but goes with --solve, where it names the file
    /// for the route. --place goes with --solve and --check-bands, and --solve-all may stand with
    /// or without a file.
    /// </summary>
    [Theory]
    [InlineData("--headless --replay log.json")]
    [InlineData("--headless --frames 10 --seed 0")]
    [InlineData("--replay log.json --screenshot last.png")]
    [InlineData("--check-png shot.png")]
    [InlineData("--edit content/levels/04.level.json --size 2x4")]
    [InlineData("--contact-sheet levels.png")]
    [InlineData("--help --bogus-after-help-is-still-unknown")]
    [InlineData("--solve 20 --seed 3 --budget 50 --workers 2 --record best.json")]
    [InlineData("--solve content/levels/04.level.json")]
    [InlineData("--solve-all --budget 40")]
    [InlineData("--solve-all docs/levels.md --workers 4")]
    [InlineData("--solve my.level.json --place 23 --without turrets --workers 4")]
    [InlineData("--check-bands")]
    [InlineData("--check-bands 16-30 --workers 4")]
    [InlineData("--check-bands my.level.json --place 23")]
    [InlineData("--headless --replay log.json --sound-out play.wav")]
    [InlineData("--write-sounds sounds")]
    public void Combinations_that_make_sense_are_accepted(string line)
    {
        var (o, error) = LaunchOptions.Parse(line.Split(' '));
        // One line in this list is meant to fail: --help does not end the parsing, so an unknown
        // flag after it is still reported. The other lines need options, and the parser's message
        // is shown if there are none.
        if (line.Contains("bogus")) Assert.Equal("unknown flag '--bogus-after-help-is-still-unknown'", error);
        else Assert.True(o != null, error);
    }

    /// <summary>
    /// Where a line breaks more than one rule, the expected message also fixes which one speaks.
    /// "--solve 3 --headless" has no --frames either, yet the answer is the list of flags --solve
    /// takes. NaN is tried with --view-back because it is neither below 1 nor above 5, so a check
    /// that only refused those two cases would let it through. Sizes, places and counts start at 1,
    /// so 0 is tried as the nearest wrong value.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown flag '--frobnicate'")]
    [InlineData("--frames", "--frames needs a whole number of frames above 0")]
    [InlineData("--frames 0", "--frames needs a whole number of frames above 0")]
    [InlineData("--frames -5", "--frames needs a whole number of frames above 0")]
    [InlineData("--frames ten", "--frames needs a whole number of frames above 0")]
    [InlineData("--seed -1", "--seed needs a whole number from 0 up")]
    [InlineData("--screenshot --headless", "--screenshot needs a file name ending in .png")]
    [InlineData("--replay", "--replay needs an input log file")]
    [InlineData("--frames 5 --frames 6", "--frames is given twice")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--screenshot shot.jpg", "--screenshot needs a file name ending in .png")]
    [InlineData("--headless", "--headless needs --frames N or --replay FILE, or it would never end")]
    [InlineData("--headless --frames 5 --screenshot a.png", "--screenshot needs the window; drop --headless")]
    [InlineData("--headless --frames 5 --record r.json", "--record needs the window: a headless run has no player input")]
    [InlineData("--record r.json --replay l.json", "--record and --replay cannot be combined")]
    [InlineData("--level l.level.json --replay l.json", "--level and --replay cannot be combined: a replay plays the level it was recorded on")]
    [InlineData("--level l.level.json --scene runner", "--level plays a level of the game scene")]
    [InlineData("--level", "--level needs a level file")]
    [InlineData("--view-back 0.5", "--view-back needs a number from 1 to 5")]
    [InlineData("--view-back NaN", "--view-back needs a number from 1 to 5")]
    [InlineData("--check-png a.png --frames 3", "--check-png runs on its own")]
    [InlineData("--scene", "--scene needs game, runner or planet")]
    [InlineData("--scene 1", "--scene needs game, runner or planet")]
    [InlineData("--scene castle", "--scene needs game, runner or planet")]
    [InlineData("--edit", "--edit needs a level file")]
    [InlineData("--contact-sheet", "--contact-sheet needs a file name ending in .png")]
    [InlineData("--contact-sheet levels.jpg", "--contact-sheet needs a file name ending in .png")]
    [InlineData("--contact-sheet levels.png --frames 3", "--contact-sheet runs on its own")]
    [InlineData("--size 2x4", "--size goes with --edit")]
    [InlineData("--edit a.level.json --size 2", "--size needs chunks across and along, such as 2x4")]
    [InlineData("--edit a.level.json --size 0x4", "--size needs chunks across and along, such as 2x4")]
    [InlineData("--edit a.level.json --size -1x4", "--size needs chunks across and along, such as 2x4")]
    [InlineData("--edit a.level.json --headless", "--edit opens the editor on its own (with --size for a new level)")]
    [InlineData("--solve", "--solve needs a level file or a level number")]
    [InlineData("--solve 3 --solve-all", "--solve and --solve-all cannot be combined")]
    [InlineData("--solve 3 --headless", "--solve takes only --seed, --budget, --workers, --record, --place, --without")]
    [InlineData("--solve-all --frames 4", "--solve-all takes only --seed, --budget, --workers")]
    [InlineData("--solve-all --record r.json", "--record writes one level's route: use it with --solve")]
    [InlineData("--solve 3 --budget 0", "--budget needs a whole number of plays above 0")]
    [InlineData("--solve 3 --workers 0", "--workers needs a whole number from 1 to 256")]
    [InlineData("--budget 10", "--budget and --workers go with --solve, --solve-all or --check-bands")]
    [InlineData("--check-bands 3 --budget 10", "--check-bands takes only --seed, --workers, --place")]
    [InlineData("--check-bands --solve 2", "--solve and --check-bands cannot be combined")]
    [InlineData("--solve 3 --place 0", "--place needs a place in the play order from 1")]
    [InlineData("--solve 3 --without lava", "--without needs one of hazards|turrets|bombs|digBudget|track|gates|rocks|camps|pickups")]
    [InlineData("--place 4", "--place and --without go with --solve (--place also with --check-bands)")]
    [InlineData("--sound-out play.mp3", "--sound-out needs a file name ending in .wav")]
    [InlineData("--write-sounds", "--write-sounds needs a folder")]
    [InlineData("--write-sounds sounds --frames 3", "--write-sounds runs on its own")]
    public void A_wrong_command_line_is_refused_with_a_message(string line, string message)
    {
        var (o, error) = LaunchOptions.Parse(line.Split(' '));
        // Null options matter as much as the message: a caller must not get half-read options
        // along with an error.
        Assert.Null(o);
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--replay", "--replay needs an input log file")]
    public void An_empty_value_is_no_value(string flag, string message)
    {
        // An empty string is an argument of its own, as a script passes when a quoted variable is
        // empty. It must give the same message as a flag with nothing after it, or the run would
        // go on with an empty path.
        var (o, error) = LaunchOptions.Parse(new[] { flag, "" });
        Assert.Null(o);
        Assert.Equal(message, error);
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        // The list is kept by hand, so a new flag is checked against the help text only once its
        // name is added here.
        foreach (var flag in new[] { "--frames", "--screenshot", "--data-dir", "--headless", "--seed", "--record", "--replay", "--check-png", "--edit", "--size", "--scene",
            "--solve", "--solve-all", "--check-bands", "--place", "--without", "--budget", "--workers", "--sound-out", "--write-sounds", "--help" })
            Assert.Contains(flag, LaunchOptions.Usage);
    }
}
