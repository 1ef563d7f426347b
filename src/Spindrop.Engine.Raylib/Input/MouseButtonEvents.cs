using System.Runtime.InteropServices;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// Mouse button presses as the window receives them. Raylib reads the buttons once a frame as held or not, so a
/// click pressed and let go between two frames (a touchpad tap, a click sent by a tool) would never be seen; raylib
/// keeps no queue of them as it does for keys. Its library carries GLFW inside without exporting it, but on Linux
/// the library's symbol table still names GLFW's functions: the window's button callback is wrapped there, ours
/// notes the press and hands the event on to raylib's. Where the names cannot be found (another platform, a
/// stripped library) nothing is wrapped and the buttons read as held, as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int GlfwPress = 1;

    private static readonly Glfw? Functions = Glfw.Find();
    // One pointer, handed to GLFW every time, so that the one it gives back can be told for ours.
    private static readonly delegate* unmanaged<nint, int, int, int, void> Ours = &OnButton;
    private static delegate* unmanaged<nint, int, int, int, void> _raylibCallback;
    private static int _presses;

    /// <summary>The presses can be seen here.</summary>
    public static bool Available => Functions is not null;

    /// <summary>
    /// The buttons pressed since the last call, one bit per button number (bit 0 the left button); 0 where
    /// presses cannot be seen. Call once a frame on the window's thread, while the window is open.
    /// </summary>
    public static int TakePresses()
    {
        if (Functions is not { } glfw)
            return 0;
        // Each window raylib opens is a new GLFW window with raylib's own callback (perhaps at the address of the last
        // one): setting ours gives back the one in place, which is raylib's unless it is ours already.
        var window = glfw.CurrentContext();
        if (window == 0)
            return 0;
        var previous = glfw.SetMouseButtonCallback(window, Ours);
        if ((nint)previous != (nint)Ours)
        {
            _raylibCallback = previous;
            _presses = 0;
        }
        var presses = _presses;
        _presses = 0;
        return presses;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < 31)
            _presses |= 1 << button;
        if (_raylibCallback != null)
            _raylibCallback(window, button, action, mods);
    }

    private sealed class Glfw
    {
        public required delegate* unmanaged<nint> CurrentContext { get; init; }

        public required delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> SetMouseButtonCallback { get; init; }

        public static Glfw? Find()
        {
            if (!OperatingSystem.IsLinux())
                return null;
            try
            {
                if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib) ||
                    !NativeLibrary.TryGetExport(lib, "GetKeyPressed", out var exported) ||
                    MappedFile(exported) is not { } path)
                    return null;
                var symbols = ElfSymbols.Read(path, ["GetKeyPressed", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
                if (symbols.Count != 3)
                    return null;
                // The library is loaded at one offset: the exported function's place gives it for the hidden ones.
                var offset = exported - (nint)symbols["GetKeyPressed"];
                return new Glfw
                {
                    CurrentContext = (delegate* unmanaged<nint>)(offset + (nint)symbols["glfwGetCurrentContext"]),
                    SetMouseButtonCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
                        (offset + (nint)symbols["glfwSetMouseButtonCallback"]),
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return null;
            }
        }

        /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
        private static string? MappedFile(nint address)
        {
            var at = (ulong)address;
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset dev inode path"
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6)
                    continue;
                var range = parts[0].Split('-');
                if (range.Length == 2 &&
                    ulong.TryParse(range[0], System.Globalization.NumberStyles.HexNumber, null, out var start) &&
                    ulong.TryParse(range[1], System.Globalization.NumberStyles.HexNumber, null, out var end) &&
                    at >= start && at < end)
                    return parts[5].StartsWith('/') ? parts[5].Trim() : null;
            }
            return null;
        }
    }
}

/// <summary>Values of named symbols in the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;

    /// <summary>The values of those of <paramref name="names"/> the file's symbol table defines; empty when it has none.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        using var file = File.OpenRead(path);
        using var r = new BinaryReader(file);
        var ident = r.ReadBytes(16);
        // "\x7fELF", 64-bit, little-endian.
        if (ident.Length < 16 || ident[0] != 0x7f || ident[1] != (byte)'E' || ident[2] != (byte)'L' || ident[3] != (byte)'F' || ident[4] != 2 || ident[5] != 1)
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        file.Position = 0x28;
        var sectionsAt = r.ReadInt64();
        file.Position = 0x3A;
        var sectionSize = r.ReadUInt16();
        var sectionCount = r.ReadUInt16();
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + ((long)sectionSize * sectionCount) > file.Length)
            throw new InvalidDataException($"{path} has no readable section table");

        var sections = new (uint Type, uint Link, long Offset, long Size, long EntrySize)[sectionCount];
        for (var i = 0; i < sectionCount; i++)
        {
            file.Position = sectionsAt + ((long)i * sectionSize);
            r.ReadUInt32();
            var type = r.ReadUInt32();
            r.ReadUInt64();
            r.ReadUInt64();
            var offset = r.ReadInt64();
            var size = r.ReadInt64();
            var link = r.ReadUInt32();
            r.ReadUInt32();
            r.ReadUInt64();
            var entrySize = r.ReadInt64();
            sections[i] = (type, link, offset, size, entrySize);
        }
        foreach (var table in sections)
        {
            if (table.Type != SymbolTable || table.EntrySize < 24 || table.Link >= sectionCount)
                continue;
            var strings = sections[table.Link];
            if (strings.Offset < 0 || strings.Offset + strings.Size > file.Length || table.Offset + table.Size > file.Length)
                throw new InvalidDataException($"{path} has a damaged symbol table");
            file.Position = strings.Offset;
            var text = r.ReadBytes((int)strings.Size);
            var wanted = names.ToDictionary(n => n, n => System.Text.Encoding.ASCII.GetBytes(n + "\0"), StringComparer.Ordinal);
            file.Position = table.Offset;
            var entries = r.ReadBytes((int)table.Size);
            for (long at = 0; at + 24 <= entries.Length; at += table.EntrySize)
            {
                var nameAt = BitConverter.ToUInt32(entries, (int)at);
                var value = BitConverter.ToUInt64(entries, (int)at + 8);
                var section = BitConverter.ToUInt16(entries, (int)at + 6);
                // Section 0 is an undefined symbol: it names a function of another library.
                if (section == 0 || value == 0 || nameAt >= text.Length)
                    continue;
                foreach (var (name, bytes) in wanted)
                {
                    if (!found.ContainsKey(name) && text.AsSpan((int)nameAt).StartsWith(bytes))
                        found[name] = value;
                }
            }
        }
        return found;
    }
}
