/*
 * Checks tweens by stepping a headless host and reading the object's values afterwards. Each test
 * gets a fresh host and target from Make, starts tweens through the static Tween methods, then
 * advances time by frames or seconds. The host runs 60 frames a second, so 30 steps are half a
 * second and the expected values can be worked out by hand. Completion is observed through
 * Listener, whose method the tweens call by name, or through a delegate.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Tweens;

public class TweenTests
{
    private sealed class Listener : Component
    {
        public int Done;
        public void OnTweenDone() => Done++;
    }

    /// <summary>
    /// The starting values, such as 0.1 and 10.1, have no exact binary form, so a tween that merely
    /// added up differences could miss its target by a rounding error. One frame is run before the
    /// object is handed out. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, GameObject Target) Make()
    {
        var host = TestHosts.New();
        GameObject o = null!;
        host.Build(_ =>
        {
            o = new GameObject("target");
            o.LocalPosition = new Vector2(0.1f, 0.7f);
            o.LocalScale = new Vector2(0.3f, 0.3f);
            o.LocalRotation = 10.1f;
        });
        host.Step();
        return (host, o);
    }

    /// <summary>
    /// Read from the enum, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_lands_exactly_on_the_target(Ease ease)
    {
        var (host, o) = Make();
        // A deconstructed tuple cannot be declared with using, so a second variable takes care of
        // the disposal.
        using var disposeHost = host;
        var target = new Vector2(0.3f, -123.456f);
        Tween.MoveLocalTo(o, target, 0.5f, ease);
        Tween.ScaleTo(o, new Vector2(1.7f, 0.9f), 0.5f, ease);
        Tween.RotateTo(o, -33.3f, 0.5f, ease);
        host.StepSeconds(0.5f);
        // Compared without a tolerance: the last frame has to set the target itself, not a value
        // computed close to it.
        Assert.Equal(target, o.LocalPosition);
        Assert.Equal(new Vector2(1.7f, 0.9f), o.LocalScale);
        Assert.Equal(-33.3f, o.LocalRotation);
        Assert.False(Tween.IsTweening(o));
    }

    /// <summary>
    /// The fractions are the curves at t = 0.5: InQuad 0.5 squared = 0.25, OutQuad 1 - 0.25 = 0.75,
    /// InCubic 0.5 cubed = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    public void Halfway_through_the_value_follows_the_ease(Ease ease, float fraction)
    {
        var (host, o) = Make();
        using var disposeHost = host;
        o.LocalPosition = Vector2.Zero;
        Tween.MoveLocalTo(o, new Vector2(100, 0), 1f, ease);
        host.Step(30);
        Assert.Equal(100 * fraction, o.LocalPosition.X, 0.1f);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_it_starts_from_where_the_object_is_when_the_delay_ends()
    {
        var (host, o) = Make();
        using var disposeHost = host;
        o.LocalPosition = Vector2.Zero;
        Tween.MoveLocalTo(o, new Vector2(100, 0), 1f, Ease.Linear, delay: 0.5f);
        host.Step(15);
        Assert.Equal(Vector2.Zero, o.LocalPosition);
        // Moved halfway through the delay. The tween must then run from 50 to 100, so half its
        // duration gives 50 + 25 = 75; a start remembered from the call would give 50.
        o.LocalPosition = new Vector2(50, 0);
        host.Step(15); // the delay is over
        host.Step(30);
        Assert.Equal(75, o.LocalPosition.X, 0.1f);
    }

    [Fact]
    public void A_delay_that_ends_mid_frame_does_not_slow_the_tweens_after_it()
    {
        var (host, o) = Make();
        using var disposeHost = host;
        GameObject other = null!;
        host.Build(_ => other = new GameObject("other"));
        o.LocalPosition = other.LocalPosition = Vector2.Zero;
        // 0.255 s falls between frame 15 (0.25 s) and frame 16 (0.267 s). This tween is created
        // first, so the other one comes after it in the same scene.
        Tween.MoveLocalTo(o, new Vector2(100, 0), 1f, Ease.Linear, delay: 0.255f);
        Tween.MoveLocalTo(other, new Vector2(100, 0), 1f, Ease.Linear);
        host.Step(30);
        Assert.Equal(50, other.LocalPosition.X, 0.01f);
        // the delayed one started 0.255 s late and has run for the rest of the half second
        Assert.Equal(24.5f, o.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void The_completion_method_is_called_once_by_name_on_the_target_or_on_a_chosen_object()
    {
        var (host, o) = Make();
        using var disposeHost = host;
        var own = o.AddComponent<Listener>();
        GameObject elsewhere = null!;
        host.Build(_ => elsewhere = new GameObject("elsewhere"));
        var remote = elsewhere.AddComponent<Listener>();
        var actions = 0;

        Tween.ScaleTo(o, Vector2.One, 0.2f, onComplete: nameof(Listener.OnTweenDone), then: () => actions++);
        Tween.RotateTo(o, 90, 0.3f, onComplete: nameof(Listener.OnTweenDone), onCompleteTarget: elsewhere);
        // The shorter tween lasts 0.2 s, or 12 frames, so after 11 nothing may have been reported
        // yet. The two further seconds would reveal a repeated call.
        host.Step(11);
        Assert.Equal(0, own.Done);
        host.StepSeconds(2);
        Assert.Equal(1, own.Done);
        Assert.Equal(1, actions);
        Assert.Equal(1, remote.Done);
    }

    [Fact]
    public void Cancelling_stops_the_objects_tweens_where_they_are_without_completion()
    {
        var (host, o) = Make();
        using var disposeHost = host;
        var listener = o.AddComponent<Listener>();
        GameObject other = null!;
        host.Build(_ => other = new GameObject("other"));
        o.LocalPosition = Vector2.Zero;
        Tween.MoveLocalTo(o, new Vector2(100, 0), 1f, Ease.Linear, onComplete: nameof(Listener.OnTweenDone));
        Tween.ScaleTo(o, new Vector2(2, 2), 1f, onComplete: nameof(Listener.OnTweenDone));
        Tween.MoveLocalTo(other, new Vector2(10, 0), 0.5f);
        host.Step(30);
        Tween.Cancel(o);
        // Two more seconds would be enough for either tween to finish, so an unchanged position
        // and a count of 0 show that both were dropped. They share one listener, so a completion
        // from either would be counted.
        var at = o.LocalPosition;
        host.StepSeconds(2);
        Assert.Equal(at, o.LocalPosition);
        Assert.Equal(0, listener.Done);
        Assert.False(Tween.IsTweening(o));
        Assert.Equal(new Vector2(10, 0), other.LocalPosition);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween_on_the_same_object()
    {
        var (host, o) = Make();
        using var disposeHost = host;
        o.LocalPosition = Vector2.Zero;
        // The second tween is started from inside the first one's completion, on the same object
        // and property. Reaching (10, 10) shows that finishing the first does not remove its
        // successor.
        Tween.MoveLocalTo(o, new Vector2(10, 0), 0.1f, Ease.Linear,
            then: () => Tween.MoveLocalTo(o, new Vector2(10, 10), 0.1f, Ease.Linear));
        host.StepSeconds(0.5f);
        Assert.Equal(new Vector2(10, 10), o.LocalPosition);
    }

    [Fact]
    public void Fading_drives_a_canvas_group_or_else_every_graphic_below()
    {
        var (host, o) = Make();
        using var disposeHost = host;
        GameObject grouped = null!;
        Image a = null!, b = null!, inGroup = null!;
        host.Build(_ =>
        {
            a = o.AddComponent<Image>();
            b = new GameObject("child", o).AddComponent<Image>();
            grouped = new GameObject("grouped");
            grouped.AddComponent<CanvasGroup>();
            inGroup = grouped.AddComponent<Image>();
        });
        Tween.FadeTo(o, 0.25f, 0.2f);
        Tween.FadeTo(grouped, 0f, 0.2f);
        host.StepSeconds(0.3f);
        // Without a group, the fade reaches the image on the object itself and the one on its
        // child. With a group, only the group's alpha changes and the image keeps its own alpha of
        // 1.
        Assert.Equal(0.25f, a.Color.A);
        Assert.Equal(0.25f, b.Color.A);
        Assert.Equal(0f, grouped.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, inGroup.Color.A);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_is_dropped_quietly()
    {
        var (host, o) = Make();
        using var disposeHost = host;
        var listener = o.AddComponent<Listener>();
        Tween.MoveLocalTo(o, Vector2.One, 0.2f, onComplete: nameof(Listener.OnTweenDone));
        // One frame lets the tween get under way, so the object is destroyed in the middle of it.
        host.Step();
        Component.Destroy(o);
        host.StepSeconds(0.5f);
        Assert.Equal(0, listener.Done);
        // This was the scene's one tween, so a count of 0 shows it was removed and not just left
        // idle.
        Assert.Equal(0, host.Scene.Tweens.Count);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Exception"));
    }
}
