/*
 * Runs the Linux installer in a shell against throwaway homes and checks what it leaves on disk
 * and what it says. A test makes a fake build and a home under one temporary root, starts the
 * script with an environment made from nothing, and then compares exit code, output and folder
 * listings. The menu entry is checked twice: by a small decoder that must get back the program's
 * exact path, and by the desktop-file-validate tool. The listings also prove the negative cases,
 * where a refusal or an uninstall must leave nothing behind.
 */
using System.Diagnostics;
using System.Text;

namespace Sappers.Tests.Packaging;

/// <summary>
/// packaging/linux/install.sh run as a player runs it, on a stand-in build (its real installer, menu entry and metadata,
/// a program that only tells its version), for homes whose names hold every character a menu entry must quote.
/// </summary>
public sealed class InstallScriptTests : IDisposable
{
    static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder and build or home names can repeat between them.
    /// </summary>
    readonly TemporaryFolder root = new();

    public void Dispose() => root.Dispose();

    /// <summary>A build of <paramref name="version"/> in a folder of its own.</summary>
    string Build(string version)
    {
        var build = Path.Combine(root.path, "build-" + version);
        var linux = Path.Combine(TestWorld.RepositoryDirectory, "packaging", "linux");
        Directory.CreateDirectory(Path.Combine(build, "content"));
        // The script, the menu entry and the metadata come from the repository itself, so a change
        // to them is tested here without touching this code.
        foreach (var file in new[] { "install.sh", "sappers.desktop" }.Concat(Directory.GetFiles(linux, "*.metainfo.xml").Select(Path.GetFileName)))
            File.Copy(Path.Combine(linux, file!), Path.Combine(build, file!));
        // The version stands in the program's text, so a test can tell which build is installed by
        // reading the file as well as by the installer's words.
        File.WriteAllText(Path.Combine(build, "Sappers"), $"#!/bin/sh\necho 'Sappers {version}'\n");
        File.WriteAllText(Path.Combine(build, "content", "ui.json"), "{}");
        foreach (var s in Sizes)
        {
            var icon = Path.Combine(build, "icons", "hicolor", $"{s}x{s}", "apps", "sappers.png");
            Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
            // An icon's content names its size, for example "48 px", so one copied into the wrong
            // folder shows.
            File.WriteAllText(icon, $"{s} px");
        }
        return build;
    }

    /// <summary>The installer of <paramref name="folder"/> with only the given environment, as under env -i.</summary>
    static (int code, string output) Run(string folder, Dictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("sh", [Path.Combine(folder, "install.sh"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        // Without this the child would inherit the HOME and XDG_DATA_HOME of whoever runs the
        // tests, and could install into their real home. PATH is put back because the script needs
        // the system's tools.
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        // A null value leaves the variable unset, while an empty string sets it to nothing; the
        // refusal cases need both.
        foreach (var (name, value) in environment)
            if (value != null) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Standard output is read in the background while standard error is drained here. Reading
        // one to its end before the other could hang, with the script blocked on a full pipe. The
        // returned text is all the output followed by all the errors, not the order in which they
        // were written.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors);
    }

    /// <summary>
    /// Creates the folder under the root and returns its path; asking for the same name again gives
    /// the same folder.
    /// </summary>
    string Home(string name)
    {
        var home = Path.Combine(root.path, name);
        Directory.CreateDirectory(home);
        return home;
    }

    /// <summary>Every path under <paramref name="folder"/>, with what is a link.</summary>
    static string[] Listing(string folder) => Directory.Exists(folder)
        ? Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p) + (File.ResolveLinkTarget(p, false) is { } link ? " -> " + link.FullName : "")).Order(StringComparer.Ordinal).ToArray()
        : [];

    /// <summary>The program a menu entry's Exec line starts, read by the entry's own rules: the value's escapes, then its quoting.</summary>
    static string ExecProgram(string entry)
    {
        // Single makes an entry with no Exec line, or with two, fail the test.
        var value = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var unescaped = new StringBuilder();
        // First layer, the escapes of any string value: \s, \n, \t and \r become their characters,
        // and a backslash before anything else gives that character. A dollar sign written as \\$
        // comes out as \$, which the second layer below turns into $.
        for (int i = 0; i < value.Length; i++)
            unescaped.Append(value[i] == '\\' ? value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', var c => c } : value[i]);
        var quoted = unescaped.ToString();
        Assert.True(quoted.StartsWith('"') && quoted.EndsWith('"'), $"the program is not one quoted argument: {quoted}");
        var program = new StringBuilder();
        // Second layer, the quoting, without the outer quotes: a backslash keeps the next
        // character as it is and %% gives one percent sign. A single % would be a field code for
        // the desktop to fill in and a bare quote would end the argument early, so both throw. A
        // backslash in the home's name thus takes four in the file: \\\\ becomes \\ and then \.
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            if (quoted[i] == '\\') program.Append(quoted[++i]);
            else if (quoted[i] == '%') program.Append(quoted[++i] == '%' ? '%' : throw new InvalidDataException($"a field code in {quoted}"));
            else if (quoted[i] == '"') throw new InvalidDataException($"an unescaped quote in {quoted}");
            else program.Append(quoted[i]);
        }
        return program.ToString();
    }

    static void Validates(string entry)
    {
        // Anything printed counts as a failure, so a warning is caught even when the exit code is
        // 0. The tool must be installed on the machine, since starting a missing program throws.
        using var check = Process.Start(new ProcessStartInfo("desktop-file-validate", [entry]) { RedirectStandardOutput = true })!;
        var said = check.StandardOutput.ReadToEnd();
        check.WaitForExit();
        Assert.True(check.ExitCode == 0 && said.Length == 0, $"desktop-file-validate {entry}: {said}");
    }

    /// <summary>
    /// Each name becomes one folder under the root, so it can hold any character but a slash. In a
    /// quoted Exec argument the quote, backtick, dollar sign and backslash need a backslash before
    /// them, and the percent sign needs doubling.
    /// </summary>
    public static TheoryData<string> OddHomes => new()
    {
        "with spaces in it", "pipe|and&ampersand", "a \"quoted\" name", "dollar$HOME `tick` back\\slash", "per%cent and it's", "ünïcödé ✓ home",
    };

    [Theory]
    [MemberData(nameof(OddHomes))]
    public void A_home_with_odd_characters_gets_a_launcher_and_a_valid_menu_entry_that_starts_the_program(string name)
    {
        var home = Home(name);
        var (code, output) = Run(Build("1.0.0"), new() { ["HOME"] = home });
        Assert.True(code == 0, output);

        var lib = Path.Combine(home, ".local", "lib", "sappers");
        var entry = Path.Combine(home, ".local", "share", "applications", "sappers.desktop");
        Assert.Equal(Path.Combine(lib, "Sappers"), ExecProgram(entry));
        Validates(entry);
        // The launcher has to be a link: for a plain file ResolveLinkTarget returns null and the
        // test fails here.
        Assert.Equal(Path.Combine(lib, "Sappers"), File.ResolveLinkTarget(Path.Combine(home, ".local", "bin", "sappers"), false)!.FullName);
        foreach (var s in Sizes) Assert.Equal($"{s} px", File.ReadAllText(Path.Combine(home, ".local", "share", "icons", "hicolor", $"{s}x{s}", "apps", "sappers.png")));
        Assert.Single(Directory.GetFiles(Path.Combine(home, ".local", "share", "metainfo"), "*.metainfo.xml"));
        // Nothing beside the home.
        Assert.Equal(new[] { "build-1.0.0", name }.Order(StringComparer.Ordinal), Directory.GetFileSystemEntries(root.path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>What makes the installer refuse, and the words it says; it refuses before anything is written.</summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "no HOME", "HOME is empty or not set" },
        { "an empty HOME", "HOME is empty or not set" },
        { "a relative HOME", "HOME ('home') is not an absolute path" },
        { "a relative XDG_DATA_HOME", "XDG_DATA_HOME ('share') is not an absolute path" },
        { "a HOME with a line break", "HOME holds a line break" },
        { "a file where ~/.local/bin goes", "/.local/bin' is in the way: it should be a folder" },
        { "someone else's sappers command", "/.local/bin/sappers' is there and is not Sappers' launcher" },
        { "a build without its icons", "its 512x512 icon is missing" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_installer_refuses_what_would_put_files_in_the_wrong_place_before_writing_anything(string what, string message)
    {
        var build = Build("1.0.0");
        var home = Home("home");
        var environment = new Dictionary<string, string?> { ["HOME"] = home };
        // The row's text picks the one thing that is spoiled; the rest of the build and the home
        // stay good, so only that can cause the refusal. A new row needs a case of its own, or it
        // falls to the default and loses its icon instead.
        switch (what)
        {
            case "no HOME": environment["HOME"] = null; break;
            case "an empty HOME": environment["HOME"] = ""; break;
            case "a relative HOME": environment["HOME"] = "home"; break;
            case "a relative XDG_DATA_HOME": environment["XDG_DATA_HOME"] = "share"; break;
            // The folder really exists, so the line break in its name is the only thing wrong with
            // it.
            case "a HOME with a line break": environment["HOME"] = Home("two\nlines"); break;
            case "a file where ~/.local/bin goes":
                Directory.CreateDirectory(Path.Combine(home, ".local"));
                File.WriteAllText(Path.Combine(home, ".local", "bin"), "a file");
                break;
            case "someone else's sappers command":
                Directory.CreateDirectory(Path.Combine(home, ".local", "bin"));
                File.WriteAllText(Path.Combine(home, ".local", "bin", "sappers"), "#!/bin/sh\n");
                break;
            default: File.Delete(Path.Combine(build, "icons", "hicolor", "512x512", "apps", "sappers.png")); break;
        }
        // Taken after the case is set up, so that what the case itself put there does not count as
        // written by the installer. The listing compares paths and link targets, not the contents
        // of files.
        var before = Listing(root.path);

        var (code, output) = Run(build, environment);

        Assert.Equal(1, code);
        Assert.Contains(message, output);
        Assert.Contains("nothing was installed", output);
        Assert.Equal(before, Listing(root.path));
    }

    [Fact]
    public void An_empty_XDG_DATA_HOME_stands_for_the_default()
    {
        var home = Home("home");
        // The variable is set but empty, and the entry must still land under .local/share of the
        // home.
        var (code, output) = Run(Build("1.0.0"), new() { ["HOME"] = home, ["XDG_DATA_HOME"] = "" });
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "applications", "sappers.desktop")));
    }

    /// <summary>Install, upgrade with a newer build, run the installed copy, uninstall: saves kept, folders it made gone.</summary>
    [Fact]
    public void An_install_upgrades_in_place_keeps_the_saves_and_uninstalls_to_the_home_it_found()
    {
        var home = Home("home");
        var data = Path.Combine(root.path, "data home");
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = data };
        // The bin folder and a tool of the player's are there before the install, so the uninstall
        // must leave both while it removes its own launcher beside them.
        Directory.CreateDirectory(Path.Combine(home, ".local", "bin"));
        File.WriteAllText(Path.Combine(home, ".local", "bin", "other-tool"), "the player's own");
        // Taken before any build, install or save exists: this is the state the uninstall has to
        // return to.
        var found = Listing(root.path);
        var lib = Path.Combine(home, ".local", "lib", "sappers");

        var first = Run(Build("1.0.0"), environment);
        Assert.True(first.code == 0, first.output);
        Assert.Contains("Sappers 1.0.0 installed in", first.output);
        // The saves are written between install and upgrade, inside the data home the installer
        // also writes to, so both the upgrade and the uninstall could lose them.
        var saves = Path.Combine(data, "sappers");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "progress.json"), """{"COINS": 300, "LEVEL": 11}""");

        var upgrade = Run(Build("1.1.0"), environment);
        Assert.True(upgrade.code == 0, upgrade.output);
        Assert.Contains("Sappers 1.0.0 upgraded to Sappers 1.1.0", upgrade.output);
        Assert.Contains("1.1.0", File.ReadAllText(Path.Combine(lib, "Sappers")));
        // The whole list is compared, so a leftover of the older build would fail too. Ordinal
        // order puts the capital S before the small letters.
        Assert.Equal(["Sappers", "content", "icons", "install.sh", "installed-folders"],
            Directory.GetFileSystemEntries(lib).Select(Path.GetFileName).Where(n => !n!.EndsWith(".xml") && n != "sappers.desktop").Order(StringComparer.Ordinal));

        // The installed copy's own installer says what it does and leaves the install as it is.
        var again = Run(lib, environment);
        Assert.True(again.code == 0, again.output);
        Assert.Contains("This is the installed copy of Sappers 1.1.0", again.output);
        Assert.Contains("--uninstall", again.output);
        Assert.True(File.Exists(Path.Combine(lib, "Sappers")));

        // Run from the installed copy, the script removes the very folder it lies in and works
        // from.
        var removed = Run(lib, environment, "--uninstall");
        Assert.True(removed.code == 0, removed.output);
        // Only the saves, with the two folders that hold them, may be left over from what was
        // found at the start. The builds are filtered out, as the test made them and the installer
        // has no part in them.
        Assert.Equal(found.Concat(["data home", "data home/sappers", "data home/sappers/progress.json"]).Order(StringComparer.Ordinal), Listing(root.path).Where(p => !p.StartsWith("build-")));
        Assert.Equal("""{"COINS": 300, "LEVEL": 11}""", File.ReadAllText(Path.Combine(saves, "progress.json")));
    }
}
