using System.Reflection;

namespace Zorbalex.Desktop;

/// <summary>The program's version as the build stamped it: "1.0.0", and the source revision when the build knew it.</summary>
internal static class ProgramVersion
{
    public static string Text
    {
        get
        {
            var stamp = typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = stamp.IndexOf('+');
            if (plus < 0) return stamp;
            var revision = stamp[(plus + 1)..];
            return stamp[..plus] + " (" + (revision.Length > 12 ? revision[..12] : revision) + ")";
        }
    }
}
