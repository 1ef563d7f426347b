using System.Runtime.CompilerServices;

namespace Spindrop.TestFixtures;

internal static class NativeDecoders
{
    // The tests read every format, as the program does: the MP3 and tracker decoders are registered before any test runs.
#pragma warning disable CA2255 // The test assembly is its own composition root.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Spindrop.Native.NativePlatform.Register();
}
