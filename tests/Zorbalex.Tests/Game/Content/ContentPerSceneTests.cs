using Zorbalex.Game.Content;
using Zorbalex.Game.Text;

namespace Zorbalex.Tests.Game.Content;

/// <summary>What the loaders fill belongs to the scene that loads: two games in one process never see each other's.</summary>
public class ContentPerSceneTests
{
    /// <summary>A pack of levels of the given kinds and a letters document.</summary>
    private sealed class Pack : IDisposable
    {
        public readonly PackFixture Fixture = new();
        public readonly string[] Kinds;

        public Pack(string letters, params string[] kinds)
        {
            Kinds = kinds;
            Fixture.File("en/Gameplay/letters.xml", letters);
            for (var i = 0; i < kinds.Length; i++) Fixture.Level(i, LevelXml(i));
        }

        // i + 1 stones, so the two packs' estimates differ level by level
        private string LevelXml(int i) => PackFixture.LevelXml($"monsterInputType=\"{Kinds[i]}\"",
            PackFixture.Seg(PackFixture.Strings(Enumerable.Repeat("a", i + 1).ToArray()), PackFixture.Strings("a")));

        /// <summary>The loading log of this pack read on its own.</summary>
        public string ExpectedLog()
        {
            var log = new MaxScoreLog();
            for (var i = 0; i < Kinds.Length; i++)
                XmlLevel.SerializeLevelFromXml(i + 1, XmlTool.LevelPath(i), new StringReader(LevelXml(i)), log: log);
            return log.LevelMaxScore;
        }

        public T Service<T>() where T : class => Fixture.Service<T>();

        /// <summary>Loads every level and the letters, a frame at a time in step with the other thread.</summary>
        public (LoadResult Levels, LoadResult Letters) Load(Barrier barrier)
        {
            try
            {
                var levelResult = new LoadResult();
                var letterResult = new LoadResult();
                // The host is made here, on the thread that runs it.
                var levels = Fixture.Start(XmlTool.LoadLevelsXml(new Level?[Kinds.Length], null, null, levelResult));
                var letters = Fixture.Start(XmlTool.LoadLettersXml(letterResult));
                for (var frame = 0; !(levels.IsDone && letters.IsDone) && frame < 500; frame++)
                {
                    Fixture.Host.Step();
                    Assert.True(barrier.SignalAndWait(TimeSpan.FromSeconds(10)), "the other thread stopped stepping");
                }
                return (levelResult, letterResult);
            }
            finally
            {
                barrier.RemoveParticipant();
            }
        }

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public async Task Two_hosts_loading_at_once_on_two_threads_keep_their_own_tables_markers_and_log()
    {
        using var a = new Pack(
            "<XMLLetters><letters><letter><r>a</r><f>A1</f><m>A2</m><l>A3</l></letter><letter><r>b</r></letter></letters>" +
            "<exceptions><l>a</l></exceptions><superExceptions><l>b</l></superExceptions>" +
            "<reaplace><letter><from>ab</from><to>c</to></letter></reaplace></XMLLetters>",
            "Letter", "LetterInWord", "Letter", "Word");
        using var b = new Pack(
            "<XMLLetters><letters><letter><r>x</r></letter><letter><r>y</r></letter><letter><r>z</r></letter></letters>" +
            "<exceptions><l>z</l></exceptions><superExceptions /></XMLLetters>",
            "Letter", "Word", "LetterInWord", "Word", "LetterInWord");

        using var barrier = new Barrier(2);
        var runs = new[] { a, b }
            .Select(p => Task.Factory.StartNew(() => p.Load(barrier), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default))
            .ToArray();
        var results = await Task.WhenAll(runs).WaitAsync(TimeSpan.FromSeconds(60));
        foreach (var (levels, letters) in results)
            Assert.True(levels.Completed && letters.Completed, levels.Error?.Message ?? letters.Error?.Message);

        var tablesA = a.Service<Rtl>();
        Assert.Equal(new[] { 'a', 'b' }, tablesA.Letters.Keys);
        Assert.Equal(new[] { 'a' }, tablesA.Exceptions);
        Assert.Equal(new[] { 'b' }, tablesA.SuperExceptions);
        Assert.Equal(("ab", "c"), (tablesA.LetterReplace![0].From, tablesA.LetterReplace[0].To));
        var tablesB = b.Service<Rtl>();
        Assert.Equal(new[] { 'x', 'y', 'z' }, tablesB.Letters.Keys);
        Assert.Equal(new[] { 'z' }, tablesB.Exceptions);
        Assert.Empty(tablesB.SuperExceptions);
        Assert.Null(tablesB.LetterReplace);

        // the first letter-in-word and word level of each pack, each noted where it was found
        Assert.Equal((1, 3), (a.Service<TutorialSettings>().TutorialLetterInWordLevel, a.Service<TutorialSettings>().TutorialWordLevel));
        Assert.Equal((2, 1), (b.Service<TutorialSettings>().TutorialLetterInWordLevel, b.Service<TutorialSettings>().TutorialWordLevel));

        Assert.Equal(a.ExpectedLog(), a.Service<MaxScoreLog>().LevelMaxScore);
        Assert.Equal(b.ExpectedLog(), b.Service<MaxScoreLog>().LevelMaxScore);
    }
}
