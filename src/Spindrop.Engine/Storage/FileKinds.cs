namespace Spindrop.Engine;

/// <summary>What a path names once every link in it is followed.</summary>
public enum FileKind
{
    /// <summary>Nothing, or nothing that can be told (a broken link, an unreadable folder on the way).</summary>
    Missing,

    /// <summary>A regular file: the only kind the game opens to read a file it did not write itself.</summary>
    Regular,

    Directory,

    /// <summary>A named pipe: opening it for reading waits for a writer, for good if none comes.</summary>
    Pipe,

    /// <summary>A character device such as /dev/zero: reading it may never end.</summary>
    CharacterDevice,

    BlockDevice,

    Socket,
}

/// <summary>
/// Tells what a path names without opening it, so that a pipe or a device given where a file was expected (a
/// script, a recording, a track, the stored preferences) is refused instead of blocking or filling the memory.
/// </summary>
public static class FileKinds
{
    private static Func<string, FileKind> _of = FromAttributes;

    /// <summary>
    /// The kind of what a path names, links followed, told without opening it. The program plugs in the system's own
    /// file status where there is one; the default, <see cref="FromAttributes"/>, tells only files from folders (and
    /// Windows devices).
    /// </summary>
    public static Func<string, FileKind> Of
    {
        get => _of;
        set => _of = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Neither a regular file nor a folder, nor missing: a pipe, a device or a socket.</summary>
    public static bool IsSpecial(this FileKind kind) => kind is not (FileKind.Missing or FileKind.Regular or FileKind.Directory);

    /// <summary>The kind as a message names it: "a named pipe (FIFO)", "a character device", …</summary>
    public static string Describe(this FileKind kind) => kind switch
    {
        FileKind.Missing => "nothing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.Pipe => "a named pipe (FIFO)",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    /// <summary>
    /// The kind as .NET's file attributes tell it, links followed: outside Windows they cannot tell a pipe or a
    /// device from a file, so every file reads as regular there.
    /// </summary>
    public static FileKind FromAttributes(string path)
    {
        try
        {
            if (Directory.Exists(path))
                return FileKind.Directory;
            if (!File.Exists(path))
                return FileKind.Missing;
            var attributes = File.GetAttributes(path);
            if ((attributes & FileAttributes.ReparsePoint) != 0)
            {
                var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists)
                    return FileKind.Missing;
                attributes = target.Attributes;
            }
            return (attributes & FileAttributes.Device) != 0 ? FileKind.CharacterDevice : FileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileKind.Missing;
        }
    }
}
