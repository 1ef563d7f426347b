/*
 * Decodes an MP3 file to interleaved 32-bit floats by calling libmpg123 through P/Invoke. The
 * constructor does all the set-up in a fixed order: initialise the library, create a handle, ask
 * for float output, open the file, pin the format, scan for the length and seek back to the start.
 * Read and Rewind then move the single position kept inside the native handle. A failed open, or a
 * read error that yields no frames, is thrown as AudioDecodeException.
 */
using System.Runtime.InteropServices;
using Spindrop.Native;

namespace Spindrop.Engine.Tests.Audio;

/// <summary>
/// libmpg123, the MP3 decoder Linux players use, as the reference the program's managed decoder is measured
/// against (samples in the tests, speed in the benchmarks). The program itself never loads it. Opening scans the
/// frame headers once so the length is exact.
/// </summary>
internal sealed unsafe partial class Mpg123Decoder : IAudioDecoder
{
    // Debian's file name; the tests and benchmarks that use it run on Linux.
    private const string Library = "libmpg123.so.0";

    private const int ParamAddFlags = 2;
    private const int FlagQuiet = 0x20;
    private const int FlagForceFloat = 0x400;
    private const int EncodingFloat32 = 0x200;
    private const int Ok = 0;
    private const int Done = -12;
    /// <summary>
    /// Not a failure: mpg123_read returns it when the output format is announced or changes, so
    /// Read carries on after it.
    /// </summary>
    private const int NewFormat = -11;

    /// <summary>
    /// Lazy runs mpg123_init once, on first use. It also caches an exception from the call, so with
    /// the library missing each later constructor gets the same failure and reports it the same
    /// way.
    /// </summary>
    private static readonly Lazy<bool> Initialised = new(static () => mpg123_init() == Ok);

    private readonly NativeHandle _handle;
    private readonly string _path;

    public Mpg123Decoder(string path)
    {
        _path = path;
        IntPtr mh;
        int error;
        try
        {
            // The first native call sits inside the try, so a missing library surfaces here and
            // becomes the message that says what to install.
            _ = Initialised.Value;
            mh = mpg123_new(null, &error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new AudioDecodeException($"The reference MP3 decoder needs libmpg123 ({Library}; apt-get install libmpg123-0).", e);
        }
        // There is no handle to ask for its last error yet, so the text comes from the plain error
        // code.
        if (mh == IntPtr.Zero)
            throw new AudioDecodeException($"{path} cannot be played: libmpg123 could not start ({PlainError(error)}).");
        // The wrapper owns mh from here on; its release callback closes the stream before deleting
        // the handle.
        _handle = new NativeHandle(mh, static h =>
        {
            _ = mpg123_close(h);
            mpg123_delete(h);
        });
        try
        {
            // Set before the open, so that the format reported below is already float.
            _ = mpg123_param(mh, ParamAddFlags, new CLong(FlagQuiet | FlagForceFloat), 0);
            if (mpg123_open(mh, path) != Ok)
                throw new AudioDecodeException($"Cannot read {path}: {HandleError(mh)}.");
            CLong rate;
            int channels, encoding;
            // This reads up to the first frame, so a file that opens but holds no MP3 data is
            // refused here.
            if (mpg123_getformat(mh, &rate, &channels, &encoding) != Ok)
                throw new AudioDecodeException($"{path} is not an MP3 file libmpg123 can read ({HandleError(mh)}).");
            // Checked before the cast below: a rate within this range fits an int, and Channels
            // can't be zero when Read divides by it.
            if (encoding != EncodingFloat32 || channels is < 1 or > 2 || rate.Value is < 1000 or > 384000)
                throw new AudioDecodeException($"{path} has a sound format that cannot be played ({rate.Value} Hz, {channels} channels).");
            SampleRate = (int)rate.Value;
            Channels = channels;
            // Fix the format, so a stream that changes it half-way is converted, not misread.
            _ = mpg123_format_none(mh);
            // With all formats cleared above, this is the only output allowed, so Channels and
            // SampleRate hold for the whole file and a frame is always Channels * 4 bytes.
            _ = mpg123_format(mh, rate, channels, EncodingFloat32);
            _ = mpg123_scan(mh);
            var length = mpg123_length_64(mh);
            // A negative length is libmpg123's error result; it is reported as -1, meaning
            // unknown.
            FrameCount = length >= 0 ? length : -1;
            mpg123_seek_64(mh, 0, 0);
        }
        catch
        {
            // A constructor that throws gives its caller nothing to dispose, so the handle is
            // released here.
            _handle.Dispose();
            throw;
        }
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long FrameCount { get; }

    /// <summary>
    /// Returns frames, not floats: a stereo buffer of 1001 floats has room for 500 frames and its
    /// last float stays untouched. An empty buffer, or the end of the file, gives 0.
    /// </summary>
    public int Read(Span<float> interleaved)
    {
        var mh = _handle.DangerousGetHandle();
        var frames = interleaved.Length / Channels;
        var bytes = (nuint)(frames * Channels * sizeof(float));
        var filled = 0;
        fixed (float* out0 = interleaved)
        {
            // A read may stop short at a frame or a format change: keep going until the block is full or the file ends.
            for (var tries = 0; bytes > 0 && tries < 64; tries++)
            {
                nuint done;
                // Each pass writes after the frames already delivered. For 4096 stereo floats
                // (16384 bytes), a first pass of 1152 frames fills 9216 bytes, and the next starts
                // there with 7168 left.
                var rc = mpg123_read(mh, (byte*)out0 + (filled * Channels * sizeof(float)), bytes, &done);
                var got = (int)(done / (nuint)(Channels * sizeof(float)));
                filled += got;
                bytes -= (nuint)(got * Channels * sizeof(float));
                // Tested only after the count is updated, because the final call may deliver
                // frames as well.
                if (rc == Done)
                    break;
                if (rc != Ok && rc != NewFormat)
                {
                    // Frames decoded before the error are handed over first; the exception is left
                    // to a call that gets none.
                    if (filled > 0)
                        break;
                    throw new AudioDecodeException($"{_path}: {HandleError(mh)}.");
                }
            }
        }
        return filled;
    }

    public void Rewind() => mpg123_seek_64(_handle.DangerousGetHandle(), 0, 0);

    public void Dispose() => _handle.Dispose();

    /// <summary>
    /// PtrToStringUTF8 gives null for a null pointer, hence the fallback text.
    /// </summary>
    private static string PlainError(int error) => Marshal.PtrToStringUTF8((IntPtr)mpg123_plain_strerror(error)) ?? $"error {error}";

    private static string HandleError(IntPtr mh) => Marshal.PtrToStringUTF8((IntPtr)mpg123_strerror(mh)) ?? "unknown error";

    [LibraryImport(Library)]
    private static partial int mpg123_init();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr mpg123_new(string? decoder, int* error);

    [LibraryImport(Library)]
    private static partial int mpg123_param(IntPtr mh, int type, CLong value, double fvalue);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mpg123_open(IntPtr mh, string path);

    [LibraryImport(Library)]
    private static partial int mpg123_getformat(IntPtr mh, CLong* rate, int* channels, int* encoding);

    [LibraryImport(Library)]
    private static partial int mpg123_format_none(IntPtr mh);

    [LibraryImport(Library)]
    private static partial int mpg123_format(IntPtr mh, CLong rate, int channels, int encodings);

    [LibraryImport(Library)]
    private static partial int mpg123_read(IntPtr mh, byte* outmemory, nuint outmemsize, nuint* done);

    [LibraryImport(Library)]
    private static partial int mpg123_scan(IntPtr mh);

    [LibraryImport(Library)]
    private static partial long mpg123_length_64(IntPtr mh);

    /// <summary>
    /// The offset counts frames, not floats or bytes, and whence 0 measures it from the start.
    /// </summary>
    [LibraryImport(Library)]
    private static partial long mpg123_seek_64(IntPtr mh, long sampleoff, int whence);

    /// <summary>
    /// Returned as a raw pointer because the library owns the text; with a string return type the
    /// marshaller would try to free it.
    /// </summary>
    [LibraryImport(Library)]
    private static partial byte* mpg123_strerror(IntPtr mh);

    [LibraryImport(Library)]
    private static partial byte* mpg123_plain_strerror(int error);

    [LibraryImport(Library)]
    private static partial int mpg123_close(IntPtr mh);

    [LibraryImport(Library)]
    private static partial void mpg123_delete(IntPtr mh);
}
