using System.Runtime.InteropServices;

namespace Zorbalex.Desktop;

/// <summary>
/// Whether a window can be shown at all, asked before the game is made. A display variable alone proves nothing:
/// when no display answers at the address it names, SDL quietly falls back to its offscreen driver and the game
/// would run unseen, so SDL's video is started once here and the driver it settles on is looked at.
/// </summary>
internal static class DisplayCheck
{
    private const uint InitVideo = 0x20;
    private static readonly string[] UnseenDrivers = { "offscreen", "dummy", "evdev" };

    [DllImport(SdlLibrary.Name, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_InitSubSystem(uint flags);

    [DllImport(SdlLibrary.Name, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_QuitSubSystem(uint flags);

    [DllImport(SdlLibrary.Name, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetCurrentVideoDriver();

    [DllImport(SdlLibrary.Name, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetError();

    private const string Hint = "Run it in a desktop session, or under a virtual display, for example: " +
                                "xvfb-run -a -s \"-screen 0 1280x720x24\" zorbalex";

    /// <summary>False, with the reason (it starts with "no display"), when no window could be seen.</summary>
    public static bool Available(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            why = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set. " + Hint;
            return false;
        }
        var named = string.Join(" and ", new[] { ("DISPLAY", x11), ("WAYLAND_DISPLAY", wayland) }
            .Where(v => !string.IsNullOrEmpty(v.Item2)).Select(v => $"{v.Item1}={v.Item2}"));
        string? driver;
        try
        {
            SdlLibrary.Register();
            if (SDL_InitSubSystem(InitVideo) != 0)
            {
                why = $"no display: {named} is set, but no display could be opened there ({Text(SDL_GetError())}). {Hint}";
                return false;
            }
            driver = Text(SDL_GetCurrentVideoDriver());
            SDL_QuitSubSystem(InitVideo);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // without SDL of its own to ask, the window's creation says what is wrong
            return true;
        }
        // an offscreen driver asked for by name is a choice, not a fallback
        var asked = Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        if (UnseenDrivers.Contains(driver, StringComparer.OrdinalIgnoreCase) &&
            !string.Equals(asked, driver, StringComparison.OrdinalIgnoreCase))
        {
            why = $"no display: {named} is set, but no display answers there (SDL fell back to its '{driver}' driver, which shows nothing). {Hint}";
            return false;
        }
        return true;
    }

    private static string Text(IntPtr utf8) => Marshal.PtrToStringUTF8(utf8) ?? "";
}
