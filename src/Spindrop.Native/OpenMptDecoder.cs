using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spindrop.Native;

/// <summary>
/// Plays a tracker module (XM, MOD, IT, S3M) through the system's libopenmpt at 48 kHz stereo. The module file is
/// read into memory when the decoder opens (modules are small; a file past the format's cap fails); the sound is rendered as it is asked for.
/// </summary>
internal sealed unsafe partial class OpenMptDecoder : IAudioDecoder
{
    private const string Library = NativeLibraries.OpenMpt;

    private const int Rate = 48000;

    // Read in pieces, so a file that grows while it is read (or lies about its size) never costs more than the cap.
    private const int ChunkBytes = 1 << 16;

    private readonly NativeHandle _module;

    public OpenMptDecoder(string path)
    {
        var bytes = ReadBounded(path, AudioFormats.TrackerBytes);
        if (bytes.Length == 0)
            throw new AudioDecodeException($"{path} is empty.");
        IntPtr module;
        int error;
        byte* message = null;
        NativeLibraries.Install();
        try
        {
            fixed (byte* data = bytes)
                module = openmpt_module_create_from_memory2(data, (nuint)bytes.Length, &IgnoreLog, null, &StoreError, null, &error, &message, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new AudioDecodeException($"Tracker modules need libopenmpt ({NativeLibraries.FileName(Library)}), which is not installed: {Path.GetFileName(path)} cannot be played.", e);
        }
        if (module == IntPtr.Zero)
        {
            var why = TakeString(message) ?? "not a module libopenmpt can read";
            throw new AudioDecodeException($"{path} cannot be played: {why} (libopenmpt error {error}).");
        }
        TakeString(message);
        _module = new NativeHandle(module, openmpt_module_destroy);
        _ = openmpt_module_set_repeat_count(module, 0);
        var seconds = openmpt_module_get_duration_seconds(module);
        FrameCount = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Round(seconds * Rate) : 0;
    }

    public int Channels => 2;

    public int SampleRate => Rate;

    public long FrameCount { get; }

    public int Read(Span<float> interleaved)
    {
        var frames = interleaved.Length / 2;
        if (frames == 0)
            return 0;
        fixed (float* lr = interleaved)
            return (int)openmpt_module_read_interleaved_float_stereo(_module.DangerousGetHandle(), Rate, (nuint)frames, lr);
    }

    public void Rewind() => openmpt_module_set_position_seconds(_module.DangerousGetHandle(), 0);

    public void Dispose() => _module.Dispose();

    // The whole file, or a failure once it passes maxBytes, whatever size the file system gave for it.
    private static byte[] ReadBounded(string path, long maxBytes)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        using var bytes = new MemoryStream((int)Math.Clamp(file.Length, 0, maxBytes));
        var chunk = new byte[ChunkBytes];
        int n;
        while ((n = file.Read(chunk)) > 0)
        {
            if (bytes.Length + n > maxBytes)
                throw new AudioDecodeException($"{path} holds more than {maxBytes >> 20} MB, too much for a tracker module.");
            bytes.Write(chunk, 0, n);
        }
        return bytes.ToArray();
    }

    private static string? TakeString(byte* s)
    {
        if (s == null)
            return null;
        var text = Marshal.PtrToStringUTF8((IntPtr)s);
        openmpt_free_string(s);
        return string.IsNullOrWhiteSpace(text) ? null : text;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreLog(byte* message, void* user) { }

    // Store the error for the creating call to report; log nothing of its own.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int StoreError(int error, void* user) => 2;

    [LibraryImport(Library)]
    private static partial IntPtr openmpt_module_create_from_memory2(byte* data, nuint size,
        delegate* unmanaged[Cdecl]<byte*, void*, void> logf, void* loguser,
        delegate* unmanaged[Cdecl]<int, void*, int> errf, void* erruser, int* error, byte** errorMessage, void* ctls);

    [LibraryImport(Library)]
    private static partial nuint openmpt_module_read_interleaved_float_stereo(IntPtr mod, int rate, nuint frames, float* lr);

    [LibraryImport(Library)]
    private static partial double openmpt_module_get_duration_seconds(IntPtr mod);

    [LibraryImport(Library)]
    private static partial int openmpt_module_set_repeat_count(IntPtr mod, int n);

    [LibraryImport(Library)]
    private static partial double openmpt_module_set_position_seconds(IntPtr mod, double seconds);

    [LibraryImport(Library)]
    private static partial void openmpt_free_string(byte* s);

    [LibraryImport(Library)]
    private static partial void openmpt_module_destroy(IntPtr mod);
}
