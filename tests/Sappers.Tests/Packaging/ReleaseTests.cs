/*
 * Holds the files of a release to the code and to each other, reading them straight from the
 * repository. The version the code reports is the measure for the changelog, the metadata, the
 * settings screen and the command line. The committed icons are compared pixel by pixel with a
 * fresh painting from their design. The notices are left to the packaging script, started as a
 * process of its own.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using OrvoSystems;
using Raylib_cs;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.Packaging;

/// <summary>What a release carries beside the game: one version everywhere, icons made from their design, metadata whose
/// pictures exist, and a notice for every font and sound.</summary>
public sealed class ReleaseTests
{
    static string Repository => TestWorld.RepositoryDirectory;
    /// <summary>
    /// Single throws unless there is exactly one metadata file, so a second one cannot go
    /// unnoticed.
    /// </summary>
    static string MetainfoPath => Directory.GetFiles(Path.Combine(Repository, "packaging", "linux"), "*.metainfo.xml").Single();

    [Fact]
    public void The_changelog_and_the_metadata_list_the_build_s_version_as_their_newest_release()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Number);
        // Both files are read from the top, and the first release met counts as the newest, so a
        // new one must be added above the others.
        var changelog = File.ReadAllLines(Path.Combine(Repository, "CHANGELOG.md")).First(l => l.StartsWith("## ", StringComparison.Ordinal));
        // The space after the number matters: without it, version 1.2.1 would also match a heading
        // for 1.2.10.
        Assert.StartsWith($"## {GameVersion.Number} ", changelog);
        var release = XDocument.Load(MetainfoPath).Descendants("release").First();
        Assert.Equal(GameVersion.Number, release.Attribute("version")!.Value);
        // The same day in both.
        Assert.EndsWith(release.Attribute("date")!.Value, changelog);
    }

    [Fact]
    public void The_settings_screen_shows_the_game_s_name_and_version()
    {
        var r = TestWorld.New();
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Run(2);
        var labels = new List<TextLabel>();
        // Inactive objects are searched too, so the settings screen need not be open.
        UIManager.instance!.SETTINGS.SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        Assert.Contains(labels, l => l.text == $"Sappers {GameVersion.Number}");
    }

    [Theory]
    [InlineData("--version", null)]
    [InlineData("--version --frames 3", "--version runs on its own")]
    public void The_version_flag_runs_on_its_own(string line, string? error)
    {
        var (options, problem) = LaunchOptions.Parse(line.Split(' '));
        Assert.Equal(error, problem);
        // With an error the options may be null; comparing with true turns that into false, so the
        // flag must be set exactly when there is no error.
        Assert.Equal(error == null, options?.Version == true);
        Assert.Contains("--version", LaunchOptions.Usage);
    }

    [Fact]
    public void Every_screenshot_of_the_metadata_is_one_of_docs_screenshots()
    {
        var images = XDocument.Load(MetainfoPath).Descendants("image").Select(i => i.Value).ToList();
        Assert.NotEmpty(images);
        foreach (var url in images)
        {
            // Takes the end of the address as a path in the repository, such as
            // docs/screenshots/a.png. An address of another shape gives an empty string, which the
            // length check below refuses.
            var file = Regex.Match(url, "/(docs/screenshots/[^/]+)$").Groups[1].Value;
            Assert.True(file.Length > 0 && File.Exists(Path.Combine(Repository, file)), $"{url} names no file of docs/screenshots");
        }
    }

    /// <summary>The pictures are committed; this holds each to what the icon tool paints from the design today.</summary>
    [Fact]
    public void The_icons_are_what_the_tool_paints_from_their_design_at_every_size()
    {
        var design = IconDesign.Read(IconDesign.DesignPath(Repository));
        Assert.Equal([16, 32, 48, 64, 128, 256, 512], design.sizes);
        var themed = Directory.GetDirectories(Path.Combine(Repository, "packaging", "linux", "icons", "hicolor")).Select(Path.GetFileName).Order();
        // Both sides are sorted as text, so 128x128 comes before 16x16 in each; a size folder too
        // many fails just as one missing does.
        Assert.Equal(design.sizes.Select(s => $"{s}x{s}").Order(), themed);
        // The window icon has its own size and path, and is checked in the same loop as the themed
        // ones.
        var pictures = design.sizes.Select(s => (s, IconDesign.ThemePath(Repository, s))).Append((design.windowSize, IconDesign.WindowIconPath(Repository)));
        foreach (var (size, path) in pictures)
            Assert.True(design.Paint(size).AsSpan().SequenceEqual(Pixels(path, size)), $"{path} is not what tools/Sappers.Icons paints: run it and commit the pictures");
    }

    static unsafe byte[] Pixels(string path, int size)
    {
        var image = PngFile.Read(path);
        try
        {
            // This must come before the copy: the span's length is worked out from the expected
            // size, so a smaller picture would be read past its end.
            Assert.Equal((size, size), (image.Width, image.Height));
            var colors = Raylib.LoadImageColors(image);
            // Four bytes a pixel, so a 16 × 16 icon gives 1024. The bytes are copied into a
            // managed array because the colours are Raylib's own memory, freed right after.
            try { return new ReadOnlySpan<byte>(colors, size * size * 4).ToArray(); }
            finally { Raylib.UnloadImageColors(colors); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>A font or a sound added to the content without its licence is caught here, long before a package is made.</summary>
    [Fact]
    public void Every_font_and_sound_of_the_content_is_named_in_the_notices()
    {
        // The script and its arguments are paths relative to the repository, which is why the
        // working directory is set. What it writes to standard error becomes the failure message.
        var check = Process.Start(new ProcessStartInfo("bash", ["packaging/linux/check-package.sh", "--notices-only", "content", "THIRD-PARTY-NOTICES.md"])
        {
            WorkingDirectory = Repository,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var faults = check.StandardError.ReadToEnd();
        check.WaitForExit();
        Assert.True(check.ExitCode == 0, faults);
    }
}
