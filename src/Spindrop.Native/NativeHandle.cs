using System.Runtime.InteropServices;

namespace Spindrop.Native;

/// <summary>A pointer from a C library with the call that frees it; freed once, even if never disposed.</summary>
internal sealed class NativeHandle : SafeHandle
{
    private readonly Action<IntPtr> _release;

    public NativeHandle(IntPtr pointer, Action<IntPtr> release)
        : base(IntPtr.Zero, ownsHandle: true)
    {
        _release = release;
        SetHandle(pointer);
    }

    public override bool IsInvalid => handle == IntPtr.Zero;

    protected override bool ReleaseHandle()
    {
        _release(handle);
        return true;
    }
}
