using Zorbalex.Platform.Hosting;

namespace Zorbalex.Tests.Platform.Hosting;

/// <summary>Memory is tidied once a still spell, only once the screen has been still long enough, and only when worth it.</summary>
public class IdleTidyTests
{
    private const long MB = 1L << 20;

    /// <summary>Frames of one run: (seconds now, start of the still spell, MB allocated so far, tidy expected).</summary>
    public static TheoryData<string, (double Now, double Lively, long Mb, bool Tidy)[]> Runs => new()
    {
        { "busy screen never", new[] { (1.0, 0.9, 50L, false), (5.0, 4.9, 80L, false), (9.0, 8.99, 90L, false) } },
        { "after two still seconds, once", new[] { (1.0, 0.5, 50L, false), (2.6, 0.5, 50L, true), (3.0, 0.5, 60L, false), (30.0, 0.5, 90L, false) } },
        { "a new spell tidies again", new[] { (3.0, 0.5, 50L, true), (4.0, 3.9, 60L, false), (6.0, 3.9, 60L, true) } },
        { "not when little was allocated since", new[] { (3.0, 0.5, 50L, true), (6.0, 3.9, 52L, false), (9.0, 6.5, 55L, true) } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Tidies_only_when_still_and_worth_it(string run, (double Now, double Lively, long Mb, bool Tidy)[] frames)
    {
        var tidy = new IdleTidy(stillSeconds: 2, minAllocatedBytes: 4 * MB);
        foreach (var f in frames)
            Assert.True(f.Tidy == tidy.Due(f.Now, f.Lively, f.Mb * MB), $"{run}: at {f.Now} s");
        Assert.Equal(frames.Count(f => f.Tidy), tidy.Tidies);
    }
}
