using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Zorbalex.Game;
using Zorbalex.Game.MiniGames;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Benchmarks;

/// <summary>
/// One frame of each mini-game in play, in the whole game over the shipped content: the memory game once its cards
/// are dealt, counting with a number waiting, petting zoomed in on the monster. Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class MiniGameFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private string _data = "";

    [Params(GameType.MemoryGame, GameType.CountTo10, GameType.MonsterPetting)]
    public GameType Game { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("zorbalex-bench-").FullName;
        _host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), DataDirectory = _data, Seed = 7 });
        GameWorld world = null!;
        _host.Build(scene => world = GameSetup.Build(scene));
        _host.Step();
        MiniGameController games;
        using (_host.Scene.Enter())
        {
            UsersController.Instance.CurrentProfileId = 0;
            UserInfo.Instance.AddFirstFriendsToCollection();
            var monster = UserInfo.Instance.CollectedFriends.First();
            world.Frame!.ShowPanelWithoutTransitionEffect(world.Frame.MiniGamePopup!);
            games = world.Frame.MiniGamePopup!.GetComponent<MiniGameController>()!;
            // the benchmark plays the game asked for, whatever the monster's own one is
            games.StartRandomGame(monster);
            games.StartGame(Game);
        }
        if (games.CurrentGame == null) throw new InvalidOperationException($"{Game} did not start");
        _host.StepSeconds(8); // dealt, zoomed in or the first number shown
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_data, true);
    }
}
