/*
 * Compares the same three-stone field with the large-stones setting off and on: the stones must
 * grow, stay apart, take a press in the added rim and still win the segment. Field starts a
 * segment and hands back both the measured width and the running harness, which the caller must
 * dispose.
 */
using System.Numerics;
using Zorbalex.Game.Access;
using Zorbalex.Game.Gameplay;
using Zorbalex.Tests.Game.Gameplay;
using State = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Tests.Game.Access;

public class LargeStonesTests
{
    private static (float Width, PlayHarness Play) Field(bool large)
    {
        // the shipped spawn points, with stones on the three nearest of them
        var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(stones: "<string>a</string><string>b</string><string>c</string>"));
        // Set before BeginSegment, so that the stones are laid out with it.
        play.Scene.GetInstance<AccessSettings>().LargeStones = large;
        play.BeginSegment();
        var stone = Assert.Single(play.StonesOf("a"));
        Span<Vector2> corners = stackalloc Vector2[4];
        stone.GameObject.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their X distance is the width.
        return (MathF.Abs(corners[2].X - corners[0].X), play);
    }

    [Fact]
    public void Bigger_stones_grow_with_their_touch_area_as_far_as_the_field_allows_and_still_feed()
    {
        var (normal, off) = Field(large: false);
        off.Dispose();
        var (big, play) = Field(large: true);
        using var _ = play;
        var factor = big / normal;
        Assert.InRange(factor, 1.05f, LargeStones.MostScale + 0.001f);
        // no two stones of the field touch
        var boxes = play.Stones.Select(s =>
        {
            var c = new Vector2[4];
            s.GameObject.GetWorldCorners(c);
            return (Min: Vector2.Min(c[0], c[2]), Max: Vector2.Max(c[0], c[2]));
        }).ToList();
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                Assert.False(boxes[i].Min.X < boxes[j].Max.X && boxes[j].Min.X < boxes[i].Max.X &&
                             boxes[i].Min.Y < boxes[j].Max.Y && boxes[j].Min.Y < boxes[i].Max.Y, $"stones {i} and {j} overlap");
        // a press near the edge of the bigger stone takes it
        var a = Assert.Single(play.StonesOf("a"));
        // With widths of 100 and 120 the press lands 50 + 5 = 55 right of the centre: outside the
        // normal stone's edge at 50, inside the bigger one's at 60.
        play.Host.PointerDown(a.CurrentPosition + new Vector2(normal / 2 + (big - normal) / 4, 0));
        Assert.Equal(LetterState.Selected, a.State);
        play.Release();
        play.Host.Step(2);
        play.FeedAll("a");
        Assert.True(play.Host.StepUntil(() => play.State == State.SegmentWinAnimation, 5), $"state {play.State}");
    }
}
