using System.Globalization;
using Zorbalex.PrefsChild;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Storage;

// Usage: Zorbalex.PrefsChild <store file>
// Continues from the counter found in the store and rewrites the whole store, one generation per frame, until killed.
// Every generation n holds: "counter" = n, "check" = 7n, "half" = n / 2 and "text" = PrefsGeneration.Text(n).
// Usage: Zorbalex.PrefsChild --lock <data folder>
// Takes the folder's lock as the game does, says "locked" (or "refused: why") and holds it until killed.
if (args is ["--lock", var folder])
{
    using var held = DataFolderLock.TryTake(folder, out var why, out _);
    Console.Out.WriteLine(held == null ? "refused: " + why : "locked");
    Console.Out.Flush();
    if (held == null) return 4;
    Thread.Sleep(Timeout.Infinite);
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Zorbalex.PrefsChild <store file> | --lock <data folder>");
    return 2;
}

var store = new PreferenceStore(args[0], new DebugLog());
var n = store.GetInt("counter");
var announced = false;
while (true)
{
    n++;
    store.SetInt("counter", n);
    store.SetInt("check", n * 7);
    store.SetFloat("half", n / 2f);
    store.SetString("text", PrefsGeneration.Text(n));
    store.EndFrame(); // as a host ends a frame: the generation's four changes in one write
    if (!announced)
    {
        Console.Out.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        announced = true;
    }
}

namespace Zorbalex.PrefsChild
{
    public static class PrefsGeneration
    {
        /// <summary>A few kilobytes of text that differ per generation, so a torn write cannot pass for a whole one.</summary>
        public static string Text(int n) => string.Concat(Enumerable.Repeat("generation " + n.ToString(CultureInfo.InvariantCulture) + ";", 300));
    }
}
