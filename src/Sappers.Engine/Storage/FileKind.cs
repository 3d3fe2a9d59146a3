using System.Runtime.InteropServices;

namespace Sappers.Engine;

/// <summary>What stands at a path. Only a regular file is read or replaced: opening a named pipe blocks until something
/// writes into it, and a device would be read without end or replaced by a file.</summary>
public enum FileKind { Missing, Regular, Folder, Link, Pipe, Device, Socket }

public static partial class FileKinds
{
    /// <summary>What is at <paramref name="path"/>: with <paramref name="followLinks"/> what a link leads to, else the link itself.
    /// Looked at without opening anything, so a pipe is told before it could block.</summary>
    public static unsafe FileKind Of(string path, bool followLinks)
    {
        // Elsewhere than Linux (a developer's own machine) only folders and files are told apart.
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
        const int CurrentFolder = -100, NoFollow = 0x100, NoSuchEntry = 2, NotAFolder = 20;
        const uint TypeField = 1;
        byte* status = stackalloc byte[256];
        if (Statx(CurrentFolder, path, followLinks ? 0 : NoFollow, TypeField, status) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is NoSuchEntry or NotAFolder) return FileKind.Missing;
            throw new IOException($"'{path}' cannot be looked at ({Marshal.GetPInvokeErrorMessage(error)})");
        }
        // The file's type sits in the top four bits of its mode, at byte 28 of the answer on every Linux.
        int type = *(ushort*)(status + 28) & 0xF000;
        return type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            _ => FileKind.Device,
        };
    }

    /// <summary>How a message names a kind: "is a named pipe".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "does not exist",
        FileKind.Regular => "is a file",
        FileKind.Folder => "is a folder",
        FileKind.Link => "is a symbolic link",
        FileKind.Pipe => "is a named pipe",
        FileKind.Socket => "is a socket",
        _ => "is a device",
    };

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* status);
}
