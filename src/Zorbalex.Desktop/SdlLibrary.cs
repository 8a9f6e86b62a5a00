using System.Reflection;
using System.Runtime.InteropServices;

namespace Zorbalex.Desktop;

/// <summary>
/// The SDL library MonoGame ships (the window library under it), for the few calls the launcher makes itself.
/// An assembly takes one import resolver, so every SDL import of the launcher goes through this one.
/// </summary>
internal static class SdlLibrary
{
    public const string Name = "SDL2";
    private static int _registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Name) return IntPtr.Zero;
        foreach (var candidate in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so" })
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }
}
