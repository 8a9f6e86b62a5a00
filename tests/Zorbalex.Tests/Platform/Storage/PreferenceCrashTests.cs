/*
 * Starts a writer process on one preferences file, kills it after a short random wait and opens
 * the file to see what was left. The same file is carried through all rounds, so each new writer
 * must resume past the generation the last round found. Every generation stores values computed
 * from one counter, which lets a mix of two generations be told from a whole one. The nested class
 * owns the process and must have seen it exit before the store is opened.
 */
using Zorbalex.PrefsChild;
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Storage;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Storage;

/// <summary>
/// A child process rewrites the store in a tight loop and is killed (SIGKILL) at random moments. Every time, the
/// store must then hold one whole generation, never a torn, empty or older-than-before one.
/// </summary>
public class PreferenceCrashTests
{
    private readonly ITestOutputHelper _out;

    public PreferenceCrashTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_store()
    {
        using var dir = new TempDir();
        var file = dir.File("data/preferences.json");
        // The fixed seed repeats the waits from run to run; where in a save the kill lands still
        // varies with the machine.
        var rng = new Random(20260105);
        var previous = 0;
        var restored = 0;
        const int rounds = 10;
        for (var round = 0; round < rounds; round++)
        {
            using var child = ChildProcess.Start(file);
            var first = child.WaitForReady(TimeSpan.FromSeconds(20));
            // Starting from 0, this also demands that the first writer has saved at least
            // generation 1.
            Assert.True(first > previous, $"round {round}: the writer resumed at {first} after {previous}");
            Thread.Sleep(rng.Next(0, 40));
            // Kill waits for the exit, so no writer can change the file while it is read below.
            child.Kill();

            var log = new DebugLog();
            var store = new PreferenceStore(file, log);
            var n = store.GetInt("counter");
            // The child may have saved many more generations during the sleep, so n can be above
            // first but not below it.
            Assert.True(n >= first, $"round {round}: generation {n} is older than {first}, which was saved before the kill");
            // For n = 10 the store must hold 70, 5.0 and the text for 10; a value left from
            // another generation breaks one of these.
            Assert.Equal(n * 7, store.GetInt("check"));
            Assert.Equal(n / 2f, store.GetFloat("half"));
            Assert.Equal(PrefsGeneration.Text(n), store.GetString("text"));
            Assert.Equal(4, store.Count);
            Assert.DoesNotContain(log.Lines, l => l.Contains("damaged"));
            // Damage is ruled out just above, so any line left in the log is counted as a restore.
            if (log.Lines.Count > 0) restored++;
            _out.WriteLine($"round {round}: resumed at {first}, killed at generation {n}; {string.Join(" | ", log.Lines)}");
            previous = n;
        }
        _out.WriteLine($"{rounds} kills, {restored} of them between the two renames");
        // Each round raises the number by at least 1, which alone gives 10 after ten rounds. More
        // than 10 means some writer saved again after its ready line.
        Assert.True(previous > rounds, "the writer never got going");
    }

    /// <summary>The store writer child, started with the same host that runs the tests.</summary>
    private sealed class ChildProcess : IDisposable
    {
        private readonly Process _process;

        private ChildProcess(Process p) => _process = p;

        public static ChildProcess Start(string storeFile)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Zorbalex.PrefsChild.dll");
            Assert.True(File.Exists(dll), "the child program is built beside the tests: " + dll);
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(storeFile);
            return new ChildProcess(Process.Start(info)!);
        }

        /// <summary>
        /// Prefers the host named by the environment, then the running process if it is dotnet
        /// itself, and last whatever "dotnet" the search path gives. The middle check matters
        /// because a test runner may have an executable of its own, which could not run "exec".
        /// </summary>
        private static string DotnetHost()
        {
            var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
            var self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }

        /// <summary>Waits for the child's first finished save and returns that generation.</summary>
        public int WaitForReady(TimeSpan timeout)
        {
            // A null line means the child closed its output without a word, which is treated like
            // a timeout.
            var read = _process.StandardOutput.ReadLineAsync();
            if (!read.Wait(timeout) || read.Result == null)
            {
                // Killing comes first because ReadToEnd would block for as long as the child kept
                // its error stream open.
                Kill();
                Assert.Fail("the writer did not start: " + _process.StandardError.ReadToEnd());
            }
            // The line has the form "ready 12", where 12 is the generation.
            var parts = read.Result!.Split(' ');
            Assert.Equal("ready", parts[0]);
            return int.Parse(parts[1], CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// May be called again after the process has ended: the test kills the child and Dispose
        /// then does so once more.
        /// </summary>
        public void Kill()
        {
            if (!_process.HasExited) _process.Kill(); // SIGKILL on Linux: no handlers, no flushing
            _process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            _process.Dispose();
        }
    }
}
