namespace Sappers.Engine;

/// <summary>
/// A file that a content file names (a level's terrain, the play order's levels, the hint's recorded play): a path
/// relative to the folder of the file that names it, which it may not leave, neither by an absolute path, nor by "..",
/// nor through a symbolic link that leads elsewhere. So content can only ever read, and the editor only ever write,
/// files of its own folder.
/// </summary>
public static class ContentPath
{
    /// <summary>
    /// <paramref name="relative"/> inside <paramref name="folder"/>; null with <paramref name="problem"/> (to follow
    /// "must …" in a message that names the file and the field) when it would lead out of it.
    /// </summary>
    public static string? Within(string folder, string relative, out string problem)
    {
        problem = "";
        var why = Path.IsPathRooted(relative) ? "an absolute path may name any file"
            : relative.Split('/').Contains("..") ? "\"..\" leads out of it"
            : null;
        var path = Path.Combine(folder, relative);
        if (why == null)
        {
            string inside = Real(folder), real = Real(path);
            if (real == inside || real.StartsWith(inside.TrimEnd('/') + "/", StringComparison.Ordinal)) return path;
            why = $"a symbolic link leads out of it, to {real}";
        }
        problem = $"must name a file inside its own folder ({folder}), by a path relative to it: {why} (names \"{relative}\")";
        return null;
    }

    /// <summary>The path with every symbolic link on the way followed, as far as the way exists.</summary>
    static string Real(string path)
    {
        var pending = new Stack<string>(Parts(Path.GetFullPath(path)));
        var real = "/";
        // Past this many links the way is a loop; what it ends on is refused or fails to open.
        for (int links = 0; pending.Count > 0;)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..")
            {
                real = Path.GetDirectoryName(real) ?? "/";
                continue;
            }
            var next = Path.Join(real, part);
            if (links < 40 && FileKinds.Of(next, followLinks: false) == FileKind.Link && new FileInfo(next).LinkTarget is string target)
            {
                links++;
                if (Path.IsPathRooted(target)) real = "/";
                foreach (var p in Parts(target)) pending.Push(p);
                continue;
            }
            real = next;
        }
        return real;
    }

    /// <summary>A path's parts, last first, as a stack wants them.</summary>
    static IEnumerable<string> Parts(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries).Reverse();
}
