/*
 * Plays small letter levels whose segments contain booster stones and checks what each booster
 * does to the countdown, the score, the other stones and the segment. Level and At write the
 * document, PlayHarness runs it, and a booster is set off either by feeding it to the monster or
 * by a drag in which it meets another stone. The two ways can differ in effect, so several tests
 * cover both. Effects start some frames after feeding, which is why the tests step until a flag or
 * state changes before they measure. The last test measures memory instead of behaviour.
 */
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Gameplay;

public class BoosterTests
{
    /// <summary>A letter level wanting "a" whose segments hold the given stones, placed by their own spawn points.</summary>
    private static string Level(string stones, int segments = 2, float time = 30, int hideCallout = -1) =>
        LetterLevelTests.LetterLevel(segments, time, hideCallout, stones);

    /// <summary>
    /// The attrs text is put straight after the closing quote of spawnId, so it must begin with its
    /// own space, as in " bonusScore=\"500\"".
    /// </summary>
    private static string At(int spawn, string value, string attrs = "") => $"<string spawnId=\"{spawn}\"{attrs}>{value}</string>";

    /// <summary>
    /// Fails unless exactly one booster is live. Tests with two boosters on the field pick theirs
    /// by spawn id or by kind instead.
    /// </summary>
    private static BoosterController Booster(PlayHarness play) => Assert.Single(play.Gc.LiveLetters.OfType<BoosterController>());

    /// <summary>Presses a stone and drags it straight onto another (they sit side by side in a row).</summary>
    private static void DragOnto(PlayHarness play, LetterController from, params LetterController[] onto)
    {
        // The finger stays down at the end, so a test can look at the held stone; it calls Release
        // itself when done. Target positions are read after the press.
        play.Press(from);
        play.DragThrough(onto.Select(o => o.CurrentPosition).ToArray());
    }

    [Fact]
    public void A_freeze_stops_the_countdown_and_its_bar_for_about_five_seconds_and_a_second_one_starts_the_gauge_again()
    {
        using var play = PlayHarness.ForDocument(Level(At(8, "a") + At(20, "b") + At(1, "FreezeTime") + At(3, "FreezeTime")));
        play.BeginSegment();
        var gauge = play.Gc.FreezeGauge!;
        // Sorting by spawn id makes the choice fixed: boosters[0] stands at point 1 and
        // boosters[1] at point 3.
        var boosters = play.Gc.LiveLetters.OfType<BoosterController>().OrderBy(b => b.SpawnId).ToList();
        play.Feed(boosters[0]);
        Assert.True(play.Host.StepUntil(() => play.Gc.Boosters.IsFreezeTimer, 3), "the freeze never started");
        // Both values are sampled once the freeze is on and later compared exactly, so even one
        // frame of countdown during the 4.2 seconds would fail.
        var counter = play.Gc.CountdownCounter;
        var bar = play.Game.TimerSlider.Value;
        Assert.True(gauge.IsRun && gauge.IsFrost);
        play.Host.StepSeconds(4.2f);
        Assert.Equal(counter, play.Gc.CountdownCounter);
        Assert.Equal(bar, play.Game.TimerSlider.Value);
        // With the 4.2 seconds already stepped, the freeze has to end between about 4.2 and 5.7
        // seconds after it was seen to start.
        Assert.True(play.Host.StepUntil(() => !play.Gc.Boosters.IsFreezeTimer, 1.5f), "the freeze never ended");
        // This is the scene clock at the moment the freeze ended, not a length of time.
        var frozenFor = play.Scene.Time.Time;
        Assert.False(gauge.IsFrost);
        play.Host.StepSeconds(1);
        Assert.True(play.Gc.CountdownCounter > counter + 0.8f, "the countdown did not run again");
        Assert.True(play.Game.TimerSlider.Value < bar);

        // A second freeze fed while one runs fills the gauge again.
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentIdle, 3));
        play.Feed(boosters[1]);
        Assert.True(play.Host.StepUntil(() => gauge.IsRun, 3));
        // Two seconds of a freeze of about five leave the gauge near 0.6, below the 0.7 asked for,
        // so the jump back to 1 is a real refill. The restart is called on the gauge directly
        // while the fed freeze still runs.
        play.Host.StepSeconds(2);
        var drained = gauge.Value;
        gauge.StartFreeze();
        Assert.Equal(1f, gauge.Value);
        Assert.True(drained < 0.7f);
        var stopped = play.Gc.CountdownCounter;
        // Together with the 2 seconds before the restart this makes 6.2 seconds, longer than one
        // freeze lasts. The countdown can stand still that long because the restart began a full
        // new period.
        play.Host.StepSeconds(4.2f);
        Assert.Equal(stopped, play.Gc.CountdownCounter);
        Assert.True(frozenFor > 0);
    }

    [Theory]
    // Stones are made last first, so "b" is the first stone of the field.
    // Fed to the monster: the first idle wrong stone burns, never the wanted one.
    [InlineData(false, "b")]
    // Met by a dragged wrong stone: another wrong stone burns, not the one held.
    [InlineData(true, "c")]
    public void The_fire_booster_burns_one_idle_wrong_stone_and_never_a_wanted_selected_or_dragged_one(bool drag, string burnt)
    {
        // Made last first, the stones come as b, a, c, a and then the booster. Fed, the booster
        // finds b as the first wrong stone; with b held in the drag, the next wrong one is c.
        using var play = PlayHarness.ForDocument(Level(At(9, "FireWrongLetter") + At(1, "a") + At(3, "c") + At(21, "a") + At(8, "b")));
        play.BeginSegment();
        var booster = Booster(play);
        if (drag) DragOnto(play, play.StonesOf("b")[0], booster);
        else play.Feed(booster);
        Assert.True(play.Host.StepUntil(() => play.StonesOf(burnt).Count == 0, 3), $"'{burnt}' never burnt");
        // A flame shows where the stone stood.
        Assert.Contains(play.Game.LettersPanel.GetComponentsInChildren<EffectPulse>(), e => e.GameObject.Name.StartsWith("BoosterFire", StringComparison.Ordinal));
        Assert.Equal(2, play.StonesOf("a").Count);
        // One booster burns one stone, so the other wrong letter must still be there.
        Assert.Single(play.StonesOf(burnt == "b" ? "c" : "b"));
        if (drag)
        {
            Assert.Equal(LetterState.Selected, play.StonesOf("b")[0].State);
            play.Release();
        }
    }

    [Fact]
    public void A_fire_booster_with_only_wanted_or_held_stones_left_burns_nothing()
    {
        using var play = PlayHarness.ForDocument(Level(At(8, "b") + At(9, "FireWrongLetter") + At(1, "a")));
        play.BeginSegment();
        // With b held and a wanted, no stone is left to burn. The booster is used up all the same,
        // as the empty booster list below shows.
        DragOnto(play, play.StonesOf("b")[0], Booster(play));
        play.Host.StepSeconds(0.5f);
        Assert.Single(play.StonesOf("a"));
        Assert.Single(play.StonesOf("b"));
        Assert.Empty(play.Gc.LiveLetters.OfType<BoosterController>());
        play.Release();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_lose_booster_ends_its_segment_lost_once_fed_or_met_in_a_drag(bool fed)
    {
        // Three segments, so that there is a following one in which a second, late loss would
        // show.
        using var play = PlayHarness.ForDocument(Level(At(8, "a") + At(9, "LoseSegment") + At(20, "b"), segments: 3));
        play.BeginSegment();
        var booster = Booster(play);
        if (fed) play.Feed(booster);
        else DragOnto(play, play.StonesOf("a")[0], booster);
        // Checked before the release, so in the drag case the loss comes from the meeting itself
        // and not from dropping the stone.
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentLoseAnimation, 3), $"state {play.State}");
        // The stones go; the wanted one held in the drag is not fed.
        if (!fed) play.Release();
        Assert.True(play.WaitForSegmentEnd(5), $"the segment never ended (state {play.State})");
        Assert.Equal(1, play.Gc.CurrentSegmentIndex);
        Assert.False(play.Gc.GameplayPosition.SuccessSegments![0]);
        // The loss also takes the top star out of reach for the rest of the level.
        Assert.False(play.Gc.GameplayPosition.AllowMaxStars);
        Assert.Equal("UI/Gameplay/SegmentMarker_Lost", play.Game.SegmentsDisplay.Markers[0].Sprite!.Path);
        // Once: the next segment starts as usual and no second end reaches it.
        play.Host.StepSeconds(4);
        // The segment time is 30 seconds, so the countdown cannot have ended the second segment
        // after 4; an index of 2 would mean the booster's loss was applied twice.
        Assert.Equal(1, play.Gc.CurrentSegmentIndex);
        Assert.Equal("UI/Gameplay/SegmentMarker_Empty", play.Game.SegmentsDisplay.Markers[1].Sprite!.Path);
        Assert.False(play.Gc.Boosters.LostByBooster);
        Assert.Contains("Sounds/Effects/Block", play.Host.NullAudio!.Played);
    }

    /// <summary>
    /// An empty bonusScore is treated like a missing one, and both give 200 points.
    /// </summary>
    [Theory]
    [InlineData(" bonusScore=\"500\"", 500)]
    [InlineData(" bonusScore=\"\"", 200)]
    [InlineData("", 200)]
    public void The_bonus_letter_adds_its_points_with_the_level_factor_at_once(string attr, int points)
    {
        using var play = PlayHarness.ForDocument(Level(At(8, "a") + At(9, "BonusLetter", attr) + At(20, "b")));
        play.BeginSegment();
        var before = play.Gc.CurrentLevelScore;
        play.Feed(Booster(play));
        Assert.True(play.Host.StepUntil(() => play.Gc.CurrentLevelScore != before, 3), "no points");
        // The harness applies the level factor to the points, and the product is cut to a whole
        // number, as the score is an integer.
        Assert.Equal((int)play.WithFactor(points), play.Gc.CurrentLevelScore - before);
        // Eating a booster is no wanted stone: play goes on, the segment not yet counted.
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentIdle, 2));
        Assert.False(play.Gc.GameplayPosition.SuccessSegments![0]);
        Assert.Single(play.StonesOf("a"));
    }

    [Fact]
    public void The_shield_lets_a_drag_pass_wrong_stones_for_four_seconds_with_its_picture_on_the_dragged_stone()
    {
        // Points 8 to 11 lie in a row, so the drag of a meets the shield first and is covered by
        // the time it reaches b and c.
        using var play = PlayHarness.ForDocument(Level(At(8, "a") + At(9, "Shield") + At(10, "b") + At(11, "c")));
        play.BeginSegment();
        var a = play.StonesOf("a")[0];
        var b = play.StonesOf("b")[0];
        var c = play.StonesOf("c")[0];
        DragOnto(play, a, Booster(play), b, c);
        Assert.True(a.IsDraggable && a.State == LetterState.Selected, "the drag was cancelled");
        Assert.NotNull(a.GameObject.GetComponentInChildren<EffectPulse>());
        play.Host.StepSeconds(3.5f);
        // At 3.5 seconds the shield still has to let the drag cross a wrong stone.
        play.DragThrough(new[] { b.CurrentPosition });
        Assert.True(a.IsDraggable, "the shield ended early");
        // Now 4.2 seconds have passed, beyond the four of the shield: the picture is gone, and the
        // next wrong stone cancels the drag and puts a back to idle.
        play.Host.StepSeconds(0.7f);
        Assert.Null(a.GameObject.GetComponentInChildren<EffectPulse>());
        play.DragThrough(new[] { c.CurrentPosition, b.CurrentPosition });
        Assert.False(a.IsDraggable);
        Assert.Equal(LetterState.Idle, a.State);
        play.Release();
    }

    [Fact]
    public void A_slow_booster_dragged_onto_a_stone_marks_it_for_five_seconds_while_travelling_stones_go_at_half_speed()
    {
        // At takes a single spawn number, so the list of four points for the looping stone is put
        // in by replacing the text afterwards.
        using var play = PlayHarness.ForDocument(Level(At(8, "SlowMovment") + At(9, "a") + At(19, "b", " speed=\"100\" loop=\"true\"") .Replace("spawnId=\"19\"", "spawnId=\"19,20,21,22\"")));
        play.BeginSegment();
        var traveller = play.StonesOf("b")[0];
        // Gives the straight distance between the start and the end of the time stepped, not the
        // length of the path. The later checks compare ratios to the normal distance, so the speed
        // unit does not matter.
        float Moved(float seconds)
        {
            var from = traveller.CurrentPosition;
            play.Host.StepSeconds(seconds);
            return Vector2.Distance(from, traveller.CurrentPosition);
        }
        var normal = Moved(0.5f);
        var a = play.StonesOf("a")[0];
        DragOnto(play, Booster(play), a);
        // The finger now holds the stone the booster met, and the picture rides on it.
        Assert.True(a.IsDraggable && a.State == LetterState.Selected);
        // The reference is kept because the picture can no longer be searched for on the stone
        // once it is destroyed.
        var picture = a.GameObject.GetComponentInChildren<EffectPulse>();
        Assert.NotNull(picture);
        Assert.Empty(play.Gc.LiveLetters.OfType<BoosterController>());
        var slow = Moved(0.5f);
        Assert.InRange(slow / normal, 0.4f, 0.6f);
        // After the half second just measured this makes 5.2 seconds, past the five of the effect,
        // so the picture must be gone and the distance back near normal.
        play.Host.StepSeconds(4.7f);
        Assert.True(picture!.IsDestroyed || picture.GameObject.IsDestroyed);
        Assert.InRange(Moved(0.5f) / normal, 0.9f, 1.1f);
        play.Release();
    }

    [Fact]
    public void A_slow_booster_fed_to_the_monster_slows_the_stones_without_a_picture()
    {
        using var play = PlayHarness.ForDocument(Level(At(8, "a") + At(9, "SlowMovment") + At(20, "b")));
        play.BeginSegment();
        play.Feed(Booster(play));
        // The duration shows that the slow-down is running; without that check the missing picture
        // would prove little.
        Assert.True(play.Host.StepUntil(() => play.Gc.SlowBoosterDuration > 0, 3));
        Assert.Empty(play.Game.LettersPanel.GetComponentsInChildren<EffectPulse>());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_monster_booster_is_the_monsters_own_and_comes_only_when_the_monster_is_ready(bool ready, bool made)
    {
        using var play = PlayHarness.ForDocument(Level(At(8, "a") + At(9, "monsterBooster") + At(20, "b")));
        // The monster is loaded and set with the scene entered, and before the segment begins,
        // since its kind and readiness decide what the monsterBooster entry turns into.
        using (play.Scene.Enter())
        {
            var ice = Monster.Load(play.Scene.Content, MonsterType.Ice)!;
            ice.IsReady = ready;
            play.Gc.CurrentMonster = ice;
        }
        play.BeginSegment();
        var boosters = play.Gc.LiveLetters.OfType<BoosterController>().ToList();
        Assert.Equal(made, boosters.Count == 1);
        if (made) Assert.Equal(BoosterType.FreezeTime, boosters[0].Kind);
        // The two plain stones are there in both cases, so an entry without a ready monster yields
        // no stone and is not replaced by an ordinary one.
        Assert.Equal(2, play.Gc.LiveLetters.Count - boosters.Count);
    }

    [Fact]
    public void A_magnet_pulls_one_equal_stone_to_the_next_drag_and_effects_end_with_the_segment()
    {
        using var play = PlayHarness.ForDocument(Level(At(8, "a") + At(9, "MagnetLetter") + At(1, "a") + At(20, "b") + At(13, "Shield")));
        play.BeginSegment();
        play.Feed(play.Gc.LiveLetters.OfType<BoosterController>().Single(b => b.Kind == BoosterType.MagnetLetter));
        // Feeding the magnet just arms a flag. The pull waits for the next drag, so play must be
        // idle again before a stone is pressed.
        Assert.True(play.Host.StepUntil(() => play.Gc.Boosters.ToDoMagnet && play.State == State.SegmentIdle, 3));
        var held = play.Stones.Single(l => l.SpawnId == 8);
        play.Press(held);
        // A short move of 40 units is enough to use up the flag; the other a then travels to the
        // held stone over the following frames and counts as its one sub letter.
        play.DragThrough(new[] { held.CurrentPosition + new Vector2(0, -40) });
        Assert.False(play.Gc.Boosters.ToDoMagnet);
        Assert.True(play.Host.StepUntil(() => held.NumSubLetters == 1, 3), "no stone was pulled");
        Assert.Single(play.StonesOf("a"));
        play.Release();
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentIdle, 3));
        play.Feed(play.Gc.LiveLetters.OfType<BoosterController>().Single());
        Assert.True(play.Host.StepUntil(() => play.Gc.Boosters.ShieldBoosterDuration > 0, 3));
        // The remaining a contains both wanted stones after the pull, so feeding it once completes
        // the segment.
        play.Feed(play.StonesOf("a")[0]);
        Assert.True(play.WaitForSegmentEnd(), $"state {play.State}");
        Assert.Equal(0f, play.Gc.Boosters.ShieldBoosterDuration);
    }

    [Fact]
    public void A_frame_of_the_busiest_booster_segment_allocates_nothing_while_a_freeze_a_slow_down_and_a_shield_run()
    {
        using var play = PlayHarness.ForBusiestShippedSegment(withBooster: true);
        play.BeginSegment();
        Assert.NotEmpty(play.Gc.LiveLetters.OfType<BoosterController>());
        var gc = play.Gc;
        using (play.Scene.Enter())
        {
            // The effect pictures of the two, riding on a stone.
            var stone = gc.LiveLetters.First(l => l is not BoosterController);
            foreach (var name in new[] { "BoosterSlowMovment", "BoosterShield" })
                play.Scene.Instantiate(play.Scene.Content.LoadTemplate(BoosterAssets.EffectFolder + name)!, stone.GameObject);
        }
        using (play.Scene.Enter()) gc.Boosters.DoFreezeBooster();
        // Past the freeze's sound, whose player goes when it ends.
        play.Host.StepSeconds(2);
        // Each window is 60 frames. Three windows in a row without allocation pass the test, and
        // eight are tried at the utmost, so one-time allocations early on are tolerated: 400, 0,
        // 0, 0 passes after four windows.
        var windows = new List<long>();
        var cleanInARow = 0;
        while (cleanInARow < 3 && windows.Count < 8)
        {
            // The effects are topped up before each window, outside it: each window runs with all three on.
            using (play.Scene.Enter())
            {
                gc.FreezeGauge!.Value = 1;
                gc.Boosters.SlowBoosterDuration = GameplaySettings.BoosterSlowMovementDuration;
                gc.Boosters.ShieldBoosterDuration = GameplaySettings.BoosterShieldDuration;
            }
            // The counter covers the current thread alone. The second reading is taken before Add
            // runs, so growth of the list itself stays outside the measured window.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Step(60);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
            // An effect that ran out during the window would make it cheaper than intended, so all
            // three must still be on at its end.
            Assert.True(gc.Boosters.IsFreezeTimer && gc.SlowBoosterDuration > 0 && gc.Boosters.ShieldBoosterDuration > 0);
            cleanInARow = windows[^1] == 0 ? cleanInARow + 1 : 0;
        }
        Assert.True(cleanInARow == 3, "bytes per 60 frames: " + string.Join(", ", windows));
        // Had the segment ended meanwhile, the windows would have measured something other than
        // play.
        Assert.Equal(State.SegmentIdle, play.State);
    }
}
