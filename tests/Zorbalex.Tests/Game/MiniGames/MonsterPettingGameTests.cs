using Zorbalex.Game.Content;
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.MiniGames.Petting;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Tutorial;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Tests.Game.MiniGames;

public class MonsterPettingGameTests
{
    /// <summary>The panel on an angry <paramref name="type"/>, picked, with the zoom done and play open.</summary>
    internal static MiniGameFixture StartPetting(MonsterType type = MonsterType.Hypnosis)
    {
        var f = new MiniGameFixture();
        if (type is not (MonsterType.Magnet or MonsterType.Fire))
            using (f.G.Host.Scene.Enter()) UserInfo.Instance.AddFriendToCollection(Monster.Load(f.G.Host.Scene.Content, type)!);
        f.MakeAngry(type);
        // the Fire monster's own game is letter tracing: it is petted under a pack without the tracing game
        if (type == MonsterType.Fire)
            using (f.G.Host.Scene.Enter()) LangPackParser.Instance.CurrentLangPack.HasTracingGame = false;
        f.OpenOn(type);
        f.G.Click(f.Controller.StatusBubble!);
        Assert.True(f.G.Host.StepUntil(() => f.Games.CurrentGame == f.Petting, 3), "the petting game did not start");
        Assert.True(f.G.Host.StepUntil(() => Tutorial(f).Subject != null || f.Petting.IsInvoking(nameof(MonsterPettingGame.HideTitle)), 3), "the zoom never ended");
        return f;
    }

    internal static TutorialController Tutorial(MiniGameFixture f) => f.G.Host.Scene.GetInstance<TutorialController>();

    internal static MonsterPettingZone Zone(MiniGameFixture f, string name) => f.Petting.Zones().Single(z => z.Name == name);

    internal static void Tap(MiniGameFixture f, MonsterPettingZone zone)
    {
        f.G.Host.Click(zone.GameObject);
        f.G.Host.StepSeconds(0.4f);
    }

    internal static void Stroke(MiniGameFixture f, MonsterPettingZone zone)
    {
        var host = f.G.Host;
        host.PointerDownAt(zone.GameObject);
        var centre = host.ScreenPointOf(zone.GameObject) - new Vector2(640, 360);
        host.DragAlong(new[] { centre + new Vector2(25, 0), centre - new Vector2(25, 0) }, 5);
        host.PointerUp();
        host.StepSeconds(0.4f);
    }

    [Fact]
    public void Every_look_of_every_monster_has_each_zone_on_its_square_and_the_zones_apart()
    {
        var content = new ContentLoader(ContentLoader.FindContentRoot()!, "en");
        foreach (var id in MonsterFactory.AssetIds)
            for (var stage = 1; stage <= MonsterFactory.Stages; stage++)
            {
                var look = MonsterFactory.LookPath(id, stage);
                var zones = PettingZoneKinds.Read(content, look);
                Assert.Equal(PettingZoneKinds.All.Select(k => k.Name).Order(), zones.Keys.Order());
                foreach (var (name, z) in zones)
                {
                    Assert.True(MathF.Abs(z.Centre.X) + z.Size.X / 2 <= 200 && MathF.Abs(z.Centre.Y) + z.Size.Y / 2 <= 200, $"{look}: {name} leaves the square");
                    Assert.True(z.Size.X >= 30 && z.Size.Y >= 30, $"{look}: {name} is too small for a finger");
                }
                // no zone's centre lies inside another: each can be touched on its own
                foreach (var (a, za) in zones)
                    foreach (var (b, zb) in zones)
                        if (a != b) Assert.False(MathF.Abs(za.Centre.X - zb.Centre.X) < zb.Size.X / 2 && MathF.Abs(za.Centre.Y - zb.Centre.Y) < zb.Size.Y / 2, $"{look}: {a} lies in {b}");
            }
    }

    [Theory]
    [InlineData(MonsterType.Hypnosis)]
    [InlineData(MonsterType.Fire)]
    public void The_camera_zooms_in_on_the_monster_whose_zones_lie_on_its_look_and_on_the_screen(MonsterType type)
    {
        using var f = StartPetting(type);
        var camera = f.G.Host.Scene.MainCamera!;
        Assert.InRange(camera.OrthographicSize, MonsterPettingGame.ZoomedCameraSize, 0.75f * Camera.DefaultOrthographicSize);
        var monster = f.G.Host.Scene.Find("monster")!;
        Assert.Same(f.Petting.Stage!.GameObject, monster.Parent);
        // the look drawn bigger: its zones too, each inside the monster's square and taking touches
        var zones = f.Petting.Zones();
        Assert.Equal(PettingZoneKinds.All.Select(k => k.Name), zones.Select(z => z.Name));
        foreach (var z in zones)
        {
            Assert.True(z.GameObject.LocalRect.Width > 20 && z.GameObject.LocalRect.Height > 20, z.Name + " has no size");
            Assert.True(monster.ContainsCanvasPoint(z.GameObject.Position), z.Name + " lies off the monster");
            // on the screen, where a finger can reach it
            var p = z.GameObject.Position;
            Assert.True(MathF.Abs(p.X) < 600 && MathF.Abs(p.Y) < 330, z.Name + " lies off the screen at " + p);
            Assert.Same(z.GameObject, f.G.Host.Scene.Events.RaycastAt(f.G.Host.ScreenPointOf(z.GameObject)));
        }
        Assert.True(monster.LossyScale.X > 1.5f * f.Controller.MonsterBar!.MonsterScale, "the monster was not zoomed");
    }

    [Theory]
    [InlineData(MonsterType.Hypnosis)] // its own game
    [InlineData(MonsterType.Fire)]     // letter tracing, not built: petted instead
    public void Five_pats_on_several_zones_restore_the_mood_and_the_eighth_closes_the_game_two_seconds_later(MonsterType type)
    {
        using var f = StartPetting(type);
        var game = f.Petting;
        var head = Zone(f, "head");
        var cheek = Zone(f, "cheekRight");
        var hand = Zone(f, "hand");
        var feet = Zone(f, "feet");
        var animator = game.AnimController!;

        // a stroke counts once, however long it goes on; its lift is no tap on a zone that takes only strokes
        Stroke(f, head);
        Assert.Equal(1, game.Count);
        Tap(f, cheek);
        Assert.Equal(2, game.Count);
        // the reaction of the tap plays to its end although the touch was short
        f.G.Host.Click(hand.GameObject);
        f.G.Host.Step();
        Assert.True(animator.IsInState("Wiggle"), animator.GetCurrentStateName());
        f.G.Host.StepSeconds(0.3f);
        Assert.Equal(0, animator.GetInteger("EmotionState"));
        Assert.True(animator.IsInState("Wiggle"), animator.GetCurrentStateName());
        f.G.Host.StepSeconds(0.4f);
        Tap(f, feet);
        Assert.Equal(4, game.Count);
        Assert.Equal(MonsterEmotionTypes.Angry, f.StoredMood(type));
        Tap(f, cheek);
        Assert.Equal(MonsterEmotionTypes.Happy, f.StoredMood(type));
        Assert.False(game.GameOver);
        Assert.Same(game, f.Games.CurrentGame);

        Tap(f, hand);
        Stroke(f, head);
        Assert.Equal(7, game.Count);
        // the eighth counts as the finger lifts
        f.G.Host.Click(feet.GameObject);
        var closingFrom = f.G.Host.Scene.Time.Time;
        Assert.Equal(8, game.Count);
        f.G.Host.StepSeconds(0.4f);
        // pats meanwhile still react but change nothing else
        Tap(f, cheek);
        Assert.Equal(MonsterEmotionTypes.Happy, f.StoredMood(type));
        Assert.False(f.EndPanel.ActiveSelf);
        Assert.True(f.G.Host.StepUntil(() => f.EndPanel.ActiveSelf, 3), "the game never closed");
        Assert.InRange(f.G.Host.Scene.Time.Time - closingFrom, 1.9f, 2.1f);
        Assert.True(game.GameOver);
        Assert.Null(f.Games.CurrentGame);
        // the camera is back, the monster off the stage
        Assert.Equal(Camera.DefaultOrthographicSize, f.G.Host.Scene.MainCamera!.OrthographicSize);
        Assert.NotSame(game.Stage!.GameObject, f.G.Host.Scene.Find("monster")?.Parent);
    }

    [Fact]
    public void The_hand_teaches_one_zone_after_another_and_how_far_it_got_is_kept_per_profile()
    {
        using var f = StartPetting();
        var game = f.Petting;
        var hint = Tutorial(f);
        var zones = game.Zones();
        using (f.G.Host.Scene.Enter()) Assert.Equal(-1, UserInfo.Instance.GetLastPettingZoneTutorial());
        // the first zone is taught first, with a stroke
        Assert.Same(zones[0].GameObject, hint.Subject);
        f.G.Host.StepSeconds(0.2f);
        Assert.True(hint.State == TutorialController.TutorialState.InGame && hint.HandShown);
        // a pat on a zone that is not being taught teaches nothing
        Tap(f, zones[2]);
        Assert.Same(zones[0].GameObject, hint.Subject);
        Stroke(f, zones[0]);
        Assert.Equal(0, f.G.Host.Prefs.GetInt("U_0_LastPettingZoneTutorial", -9));
        // the next is shown once the reaction has ended
        Assert.Same(zones[1].GameObject, hint.Subject);
        Assert.Equal(TutorialController.TutorialState.Pointing, hint.State);
        Tap(f, zones[1]);
        Assert.Equal(1, f.G.Host.Prefs.GetInt("U_0_LastPettingZoneTutorial", -9));
        Assert.Same(zones[2].GameObject, hint.Subject);

        // another profile has been taught nothing; the first keeps its place
        using (f.G.Host.Scene.Enter())
        {
            UsersController.Instance.CurrentProfileId = 1;
            Assert.Equal(-1, UserInfo.Instance.GetLastPettingZoneTutorial());
            UsersController.Instance.CurrentProfileId = 0;
            Assert.Equal(1, UserInfo.Instance.GetLastPettingZoneTutorial());
            // a profile taught every zone is shown nothing
            UserInfo.Instance.SetLastPettingZoneTutorial(zones.Count - 1);
            hint.EndTutorial();
            game.StartTutorial();
        }
        f.G.Host.Step();
        Assert.Null(hint.Subject);
        Assert.False(hint.HandShown);
    }
}
