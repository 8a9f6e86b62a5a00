/*
 * Tests the animation system: the Animator's states, transitions, triggers and layers, the events
 * of clips, curve evaluation, and the simpler Animation clip player. Most tests describe clips and
 * a controller in code, pass them to Build, which puts an Animator and an EventProbe on a small
 * "monster" object, then set parameters and step time. Results are read from the state name, the
 * properties of the child objects and the calls the probe recorded. Clips find children by path
 * and probe methods by name, so those strings must match the objects and methods here.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Animations;

/// <summary>Records the animation events it receives, in order.</summary>
public sealed class EventProbe : Component
{
    public List<string> Calls = new();
    public Action<string>? OnCall;

    /// <summary>
    /// Gives a copy an empty list and no handler of its own. With a shared list, an event of the
    /// source would also count for the copy, and the copy test expects EndEat once on one and not
    /// at all on the other.
    /// </summary>
    protected override void OnCopied()
    {
        Calls = new List<string>();
        OnCall = null;
    }

    /// <summary>
    /// The call is stored before the handler runs, so it is on record even when the handler
    /// switches the animator to another state.
    /// </summary>
    private void Record(string s)
    {
        Calls.Add(s);
        OnCall?.Invoke(s);
    }

    /// <summary>
    /// These methods are called by name from clip events; renaming one turns its event into a "no
    /// receiver" log line.
    /// </summary>
    public void Tick() => Record("Tick");
    public void Half() => Record("Half");
    public void A() => Record("A");
    public void B() => Record("B");
    public void EndEat() => Record("EndEat");
    public void Late() => Record("Late");
    public void JumpToB() => Record("JumpToB");
    public void Hit(int n) => Record("Hit:" + n);
    public void Say(string s) => Record("Say:" + s);
    /// <summary>
    /// The invariant culture keeps the text at "Grow:1.5" on machines that write a decimal comma.
    /// </summary>
    public void Grow(float f) => Record("Grow:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Point(GameObject o) => Record("Point:" + o.Name);

    /// <summary>
    /// Compares the whole recorded text, argument included: "Hit:7" matches, "Hit" does not.
    /// </summary>
    public int Count(string name) => Calls.Count(c => c == name);
}

/// <summary>
/// Two ways of stepping are used: Host.Step advances frames of 1/60 s, while Host.Scene.Step takes
/// one frame of any length, which tests what happens when several events or transitions fall into a
/// single frame.
/// </summary>
public class AnimatorTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A monster-like object: "monster" with children "Body" (picture), "Mouth/Open" (inactive) and "Eyes".
    /// Idle loops a breathing scale; Eat (0.5 s) opens the mouth, tints the body and signals "EndEat" at its end.
    /// </summary>
    private static AnimatorController MonsterController()
    {
        var idle = new AnimationClip("Idle", 1f, loop: true).Scale("Body", (0, 1f), (0.5f, 1.1f), (1, 1f));
        var eat = new AnimationClip("Eat", 0.5f)
            .Active("Mouth/Open", (0, true))
            .Color("Body", (0, Color.White), (0.5f, Color.Red))
            .Event(0.5f, "EndEat");
        // Two equal keys hold the body at -5 degrees for the whole loop.
        var sad = new AnimationClip("Sad", 1f, loop: true).Rotation("Body", (0, -5f), (1, -5f));
        var jump = new AnimationClip("Jump", 0.3f).Position("Body", (0, Vector2.Zero), (0.15f, new Vector2(0, 50)), (0.3f, Vector2.Zero));

        var c = new AnimatorController("Monster");
        // Mood is used by no transition, so tests can set it without changing the state and check
        // that it is kept.
        c.AddInt("EatState").AddBool("IsSad").AddTrigger("Jump").AddInt("Mood");
        var sIdle = c.AddState("Idle", idle);
        var sEat = c.AddState("Eat", eat);
        var sSad = c.AddState("Sad", sad);
        var sJump = c.AddState("Jump", jump);
        // Needs the exact value: 1 leads to Eat, 2 stays in Idle.
        sIdle.AddTransition(sEat).WhenEquals("EatState", 1);
        sIdle.AddTransition(sSad).When("IsSad");
        sIdle.AddTransition(sJump).When("Jump");
        // Both conditions must hold. EatState starts at 0, so Eat started by Play leaves at the
        // clip's end, while with EatState at 1 it holds its last frame.
        sEat.AddTransition(sIdle).AfterExitTime(1).WhenEquals("EatState", 0);
        sSad.AddTransition(sIdle).WhenNot("IsSad");
        sJump.AddTransition(sIdle).AfterExitTime(1);
        return c;
    }

    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required GameObject Root;
        public required Animator Animator;
        public required EventProbe Probe;
        public GameObject Body => Root.Find("Body")!;
        public GameObject MouthOpen => Root.Find("Mouth/Open")!;
    }

    /// <summary>
    /// Builds the object tree that the clips' paths refer to and starts no state itself. The probe
    /// sits on the same object as the Animator, where clip events are delivered.
    /// </summary>
    private static Rig Build(AnimatorController controller)
    {
        var host = TestHosts.New();
        Rig? rig = null;
        host.Build(_ =>
        {
            var root = new GameObject("monster");
            new GameObject("Body", root).AddComponent<Image>();
            var mouth = new GameObject("Mouth", root);
            // Inactive from the start, so this is the rest value that the mouth must return to
            // after Eat.
            new GameObject("Open", mouth).SetActive(false);
            var eyes = new GameObject("Eyes", root);
            var probe = root.AddComponent<EventProbe>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            rig = new Rig { Host = host, Root = root, Animator = animator, Probe = probe };
        });
        return rig!;
    }

    /// <summary>
    /// The clip's state is the only one, so it plays from the first step without a call to Play.
    /// </summary>
    private static Rig BuildWithClip(AnimationClip clip)
    {
        var c = new AnimatorController();
        c.AddState(clip.Name, clip);
        return Build(c);
    }

    [Theory]
    [InlineData("EatState=1", "Eat")]
    [InlineData("EatState=2", "Idle")]
    [InlineData("IsSad", "Sad")]
    [InlineData("Jump", "Jump")]
    [InlineData("Mood=3", "Idle")]
    public void ParametersChooseTheState(string set, string expected)
    {
        var r = Build(MonsterController());
        r.Host.Step(3);
        Assert.True(r.Animator.IsInState("Idle"));
        // The data rows can hold only constants, so each names its parameter change as text and
        // the change is made here.
        switch (set)
        {
            case "EatState=1": r.Animator.SetInteger("EatState", 1); break;
            case "EatState=2": r.Animator.SetInteger("EatState", 2); break;
            case "IsSad": r.Animator.SetBool("IsSad", true); break;
            case "Jump": r.Animator.SetTrigger("Jump"); break;
            case "Mood=3": r.Animator.SetInteger("Mood", 3); break;
        }
        // A single frame is enough: transitions are taken in the step after the parameter changes.
        r.Host.Step();
        Assert.Equal(expected, r.Animator.GetCurrentStateName());
    }

    [Fact]
    public void TriggerWaitsUntilATransitionUsesItAndIsThenCleared()
    {
        var r = Build(MonsterController());
        r.Animator.SetBool("IsSad", true);
        r.Host.Step();
        Assert.True(r.Animator.IsInState("Sad"));

        // no transition from Sad takes the trigger: it stays set
        r.Animator.SetTrigger("Jump");
        r.Host.Step(10);
        Assert.True(r.Animator.IsInState("Sad"));
        Assert.True(r.Animator.GetBool("Jump"));

        // back in Idle it is taken at once and consumed
        r.Animator.SetBool("IsSad", false);
        // One frame carries two transitions, Sad to Idle and then Idle to Jump; the trigger is
        // cleared by the second.
        r.Host.Step();
        Assert.True(r.Animator.IsInState("Jump"));
        Assert.False(r.Animator.GetBool("Jump"));

        // Jump leaves by its exit time (0.3 s) and does not come back without a new trigger
        r.Host.StepSeconds(0.5f);
        Assert.True(r.Animator.IsInState("Idle"));
    }

    [Fact]
    public void ExitTimeIsMetAtTheEndOfTheClipAndTheRestOfTheFrameCarriesOver()
    {
        var r = Build(MonsterController());
        // EatState is 0, so the second condition already holds and only the exit time keeps the
        // state in Eat.
        r.Animator.Play("Eat");
        r.Host.Step(29); // 0.483 s of a 0.5 s clip
        Assert.True(r.Animator.IsInState("Eat"));
        // The 30th frame brings the time to 30 / 60 = 0.5 s, the clip's end.
        r.Host.Step();
        Assert.True(r.Animator.IsInState("Idle"));

        // the condition can also come true long after the end: the state holds and then leaves at once
        r.Animator.SetInteger("EatState", 1);
        r.Host.Step();
        Assert.True(r.Animator.IsInState("Eat"));
        r.Host.StepSeconds(2);
        Assert.True(r.Animator.IsInState("Eat"));
        // The state's time runs on past the end of the clip, so NormalizedTime goes above 1 while
        // IsPlaying is already false.
        Assert.True(r.Animator.GetCurrentStateInfo().NormalizedTime > 1);
        Assert.False(r.Animator.IsPlaying("Eat"));
        r.Animator.SetInteger("EatState", 0);
        r.Host.Step();
        Assert.True(r.Animator.IsInState("Idle"));

        // one long frame: 0.5 s in Eat, then the remaining 0.3 s play in Idle
        r.Animator.Play("Eat");
        r.Host.Scene.Step(0.8f);
        var info = r.Animator.GetCurrentStateInfo();
        Assert.Equal("Idle", info.Name);
        // Idle's clip lasts 1 s, so the 0.3 s left over from Eat equal a normalized time of 0.3.
        Assert.Equal(0.3f, info.NormalizedTime, 3);
    }

    [Fact]
    public void LoopingExitTimeBelowOneIsMetOncePerPassOnly()
    {
        var wave = new AnimationClip("Wave", 1f, loop: true).Rotation("Body", (0, 0f), (1, 360f));
        var c = new AnimatorController();
        var sWave = c.AddState("Wave", wave);
        var sIdle = c.AddState("Idle");
        sWave.AddTransition(sIdle).AfterExitTime(0.5f).When("Calm");
        var r = Build(c);

        // Passes the 0.5 s mark while Calm is still unset, so this chance to leave goes by.
        r.Host.Scene.Step(0.7f);
        r.Animator.SetBool("Calm", true);
        r.Host.Scene.Step(0.7f); // 1.4 s: the next half-pass mark is 1.5 s
        Assert.True(r.Animator.IsInState("Wave"));
        // Reaches 1.6 s and so crosses the mark at 1.5 s, this time with Calm set.
        r.Host.Scene.Step(0.2f);
        Assert.True(r.Animator.IsInState("Idle"));
    }

    [Fact]
    public void AnyStateTransitionDoesNotRestartItsOwnStateUnlessAllowed()
    {
        var clip = new AnimationClip("Hurt", 1f).Event(0, "Tick");
        var c = new AnimatorController();
        c.AddState("Idle");
        var hurt = c.AddState("Hurt", clip);
        c.AddAnyStateTransition(hurt).When("Hurting");
        var r = Build(c);

        r.Animator.SetBool("Hurting", true);
        // Hurting stays true for all 30 frames. If the transition could enter its own state again,
        // Tick would fire repeatedly and the time would fall back to the start.
        r.Host.Step(30);
        Assert.True(r.Animator.IsInState("Hurt"));
        Assert.Equal(1, r.Probe.Count("Tick"));
        Assert.Equal(0.5f, r.Animator.GetCurrentStateInfo().NormalizedTime, 2);
    }

    /// <summary>
    /// Each row adds up to 3.25 s: 195 / 60, 26 * 0.125, 13 * 0.25, 2 * 1.625 and 1 * 3.25.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 195)]
    [InlineData(0.125f, 26)]
    [InlineData(0.25f, 13)]
    [InlineData(1.625f, 2)]
    [InlineData(3.25f, 1)]
    public void LoopingClipFiresEachEventOncePerPassWhateverTheFrameSize(float dt, int frames)
    {
        var clip = new AnimationClip("Breathe", 1f, loop: true).Event(0, "Tick").Event(0.5f, "Half");
        var r = BuildWithClip(clip);
        for (var i = 0; i < frames; i++) r.Host.Scene.Step(dt);
        // 3.25 s: passes start at 0, 1, 2, 3 and reach their middle at 0.5, 1.5, 2.5
        Assert.Equal(4, r.Probe.Count("Tick"));
        // With frames of 1.625 s the first crosses Tick at 0 and 1 and Half at 0.5 and 1.5, the
        // second Tick at 2 and 3 and Half at 2.5: four and three in all.
        Assert.Equal(3, r.Probe.Count("Half"));
    }

    [Theory]
    [InlineData(1f / 60f, 300)]
    [InlineData(5f, 1)]
    public void ClipThatDoesNotLoopFiresEachEventOnceInOrderAndNotAgainWhileHolding(float dt, int frames)
    {
        // The events are added out of time order on purpose of the check below, which expects them
        // by time: 0.1, 0.3, 0.5.
        var clip = new AnimationClip("Eat", 0.5f).Event(0.5f, "EndEat").Event(0.1f, "A").Event(0.3f, "B");
        var r = BuildWithClip(clip);
        for (var i = 0; i < frames; i++) r.Host.Scene.Step(dt);
        // Another second in the held state must not fire the event at the clip's end again.
        r.Host.Step(60);
        Assert.Equal(new[] { "A", "B", "EndEat" }, r.Probe.Calls);
        Assert.True(r.Animator.IsInState("Eat"));
        Assert.False(r.Animator.IsPlaying("Eat"));

        // playing it again is a new pass
        r.Animator.Play("Eat");
        r.Host.StepSeconds(1);
        Assert.Equal(2, r.Probe.Count("EndEat"));
    }

    [Fact]
    public void EventsPassTheirArgumentAndAMissingReceiverIsLoggedOnce()
    {
        // The star belongs to no scene; it only serves as an object argument for Point.
        var marker = GameObject.CreateDetached("Star");
        var clip = new AnimationClip("Signals", 1f, loop: true)
            .Event(0, "Hit", 7).Event(0, "Say", "hi").Event(0, "Grow", 1.5f).Event(0, "Point", marker).Event(0.2f, "NoSuchMethod");
        var r = BuildWithClip(clip);
        r.Host.StepSeconds(2.5f);
        // Events at the same time fire in the order they were added.
        Assert.Equal(new[] { "Hit:7", "Say:hi", "Grow:1.5", "Point:Star" }, r.Probe.Calls.Take(4));
        // In 2.5 s the loop starts at 0, 1 and 2 s, so Hit is called three times.
        Assert.Equal(3, r.Probe.Count("Hit:7"));
        // The missing method comes up at 0.2, 1.2 and 2.2 s, yet is logged a single time, so a
        // looping clip does not flood the log.
        Assert.Single(r.Host.Log.Lines, l => l.Contains("'NoSuchMethod'") && l.Contains("no receiver"));
    }

    [Fact]
    public void AnEventThatPlaysAnotherStateStopsTheRestOfThePass()
    {
        var a = new AnimationClip("A", 1f).Event(0.1f, "JumpToB").Event(0.2f, "Late");
        var b = new AnimationClip("B", 1f).Event(0, "B");
        var c = new AnimatorController();
        c.AddState("A", a);
        c.AddState("B", b);
        var r = Build(c);
        // Switches the state from inside an event, while the animator is still working through
        // clip A.
        r.Probe.OnCall = s => { if (s == "JumpToB") r.Animator.Play("B"); };

        // The frame is long enough to cover Late at 0.2 s as well, but the switch at 0.1 s drops
        // what is left of A.
        r.Host.Scene.Step(1.5f);
        Assert.True(r.Animator.IsInState("B"));
        Assert.Equal(0, r.Probe.Count("Late"));
        r.Host.Step();
        // B's event at time 0 has fired exactly once by the end of the next frame, neither skipped
        // by the switch nor repeated.
        Assert.Equal(new[] { "JumpToB", "B" }, r.Probe.Calls);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 10f)] // held by the step key
    [InlineData(2.5f, 25f)] // ease-in from 20 to 40: 20 + 20 * 0.25
    [InlineData(3f, 40f)]
    [InlineData(9f, 40f)]
    public void CurveInterpolatesLinearStepAndEased(float time, float expected)
    {
        // The keys are given out of order, so the curve has to sort them by time. A key's step or
        // ease applies to the stretch that begins at it: the key at 1 holds 10 until time 2, and
        // the key at 2 eases towards 40. Times outside the keys take the value of the nearest end.
        var curve = new AnimationCurve(
            new Keyframe(2, 20, Ease.InQuad),
            new Keyframe(0, 0),
            new Keyframe(1, 10, step: true),
            new Keyframe(3, 40));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void ClipDrivesPlacementColourAlphaActivationAndFillOfChildren()
    {
        var host = TestHosts.New();
        GameObject root = null!;
        host.Build(_ =>
        {
            root = new GameObject("fx");
            var mover = new GameObject("Mover", root);
            new GameObject("Group", root).AddComponent<CanvasGroup>();
            var tinted = new GameObject("Tinted", root);
            tinted.AddComponent<Image>();
            tinted.AddComponent<Label>();
            new GameObject("Bar", root).AddComponent<Image>().Type = ImageType.Filled;
            new GameObject("Hidden", root).SetActive(false);
            var clip = new AnimationClip("Show", 1f)
                .Position("Mover", (0, new Vector2(0, 0)), (1, new Vector2(100, -40)))
                .Scale("Mover", (0, 1f), (1, 3f))
                .Rotation("Mover", (0, 0f), (1, 90f))
                .Alpha("Group", (0, 0f), (1, 1f))
                .Alpha("Tinted", (0, 1f), (1, 0f))
                .Color("Bar", (0, Color.Black), (1, Color.White))
                .Fill("Bar", (0, 0f), (1, 1f))
                .Active("Hidden", (0, false), (0.4f, true));
            var anim = root.AddComponent<Animation>();
            // Play is not called: the player starts this clip by itself, unlike in the clip player
            // test, which turns PlayAutomatically off.
            anim.AddClip(clip);
        });
        // One step to the middle of the clip, so each interpolated value below lies halfway
        // between its two keys.
        host.Scene.Step(0.5f);

        var mover = root.Find("Mover")!;
        Assert.Equal(new Vector2(50, -20), mover.LocalPosition);
        Assert.Equal(new Vector2(2, 2), mover.LocalScale);
        Assert.Equal(45f, mover.LocalRotation, 3);
        Assert.Equal(0.5f, root.Find("Group")!.GetComponent<CanvasGroup>()!.Alpha, 4);
        // without a group, alpha fades every picture and label on the object
        Assert.Equal(0.5f, root.Find("Tinted")!.GetComponent<Image>()!.Color.A, 4);
        Assert.Equal(0.5f, root.Find("Tinted")!.GetComponent<Label>()!.Color.A, 4);
        var bar = root.Find("Bar")!.GetComponent<Image>()!;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), bar.Color);
        Assert.Equal(0.5f, bar.FillAmount, 4);
        // Activation has no in-between value: the key at 0.4 s was the last one passed, so the
        // object is on.
        Assert.True(root.Find("Hidden")!.ActiveSelf);
    }

    [Fact]
    public void PropertiesTheNewStateLeavesAloneReturnToTheirRestValues()
    {
        var r = Build(MonsterController());
        r.Host.Step();
        Assert.False(r.MouthOpen.ActiveSelf);

        r.Animator.SetInteger("EatState", 1);
        r.Host.StepSeconds(0.25f);
        Assert.True(r.MouthOpen.ActiveSelf);
        // Halfway from white to red, green is about 0.5; the limit of 0.6 leaves room for a frame
        // of difference.
        Assert.True(r.Body.GetComponent<Image>()!.Color.G < 0.6f);

        // Set in the middle of the clip, so the state still waits for its exit time; the 0.5 s
        // that follow are enough to reach it.
        r.Animator.SetInteger("EatState", 0);
        r.Host.StepSeconds(0.5f);
        Assert.True(r.Animator.IsInState("Idle"));
        // Idle has no track for the mouth or the colour, so nothing in its clip sets them; they
        // come back only because the animator restores the rest values.
        Assert.False(r.MouthOpen.ActiveSelf);
        Assert.Equal(Color.White, r.Body.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void LayersPlayTogetherAndTheLaterLayerWinsASharedProperty()
    {
        var c = new AnimatorController();
        // Both keys of each track are equal, so the expected values do not depend on how far the
        // clips have played.
        c.AddState("Breathe", new AnimationClip("Breathe", 1f, loop: true).Scale("Body", (0, 2f), (1, 2f)).Rotation("Body", (0, 10f), (1, 10f)));
        var blink = c.AddLayer("Blink");
        blink.AddState("Blink", new AnimationClip("Blink", 1f, loop: true).Active("Eyes", (0, false)).Scale("Body", (0, 3f), (1, 3f)));
        var r = Build(c);
        r.Host.Step();
        // Only the first layer has a rotation track, so its value stays, while for the scale the
        // second layer's 3 replaces the 2.
        Assert.Equal(10f, r.Body.LocalRotation);
        Assert.Equal(new Vector2(3, 3), r.Body.LocalScale);
        Assert.False(r.Root.Find("Eyes")!.ActiveSelf);
        Assert.Equal("Blink", r.Animator.GetCurrentStateName(1));
    }

    [Fact]
    public void ClipPlayerPlaysByNameStopsAtTheEndAndSignalsIt()
    {
        var host = TestHosts.New();
        Animation anim = null!;
        EventProbe probe = null!;
        GameObject stone = null!;
        host.Build(_ =>
        {
            stone = new GameObject("stone");
            probe = stone.AddComponent<EventProbe>();
            anim = stone.AddComponent<Animation>();
            anim.PlayAutomatically = false;
            anim.AddClip(new AnimationClip("ShowupAnimation", 0.4f).Scale("", (0, 0.01f), (0.4f, 1f)));
            anim.AddClip(new AnimationClip("DisapearAnimation", 0.3f).Scale("", (0, 1f), (0.3f, 0f)).Event(0.3f, "EndEat"));
        });
        host.Step(5);
        Assert.False(anim.IsPlaying);
        // Adding clips alone must not touch the object; the first key of the showing clip would
        // have set 0.01.
        Assert.Equal(Vector2.One, stone.LocalScale);

        Assert.True(anim.Play("ShowupAnimation"));
        host.Step(12);
        Assert.True(anim.IsClipPlaying("ShowupAnimation"));
        // 12 frames are 0.2 s, half of the clip: 0.01 + 0.99 * 0.5 = 0.505.
        Assert.Equal(0.505f, stone.LocalScale.X, 3);
        host.StepSeconds(1);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, stone.LocalScale.X, 4);

        Assert.True(anim.Play("DisapearAnimation"));
        host.StepSeconds(2);
        Assert.Equal(1, probe.Count("EndEat"));
        // The last key's value stays after the clip has stopped; the scale does not jump back to
        // 1.
        Assert.Equal(0f, stone.LocalScale.X, 4);

        // An unknown name gives false and a log line instead of an exception.
        Assert.False(anim.Play("Missing"));
        Assert.Contains(host.Log.Lines, l => l.Contains("'Missing'"));
    }

    [Fact]
    public void BecomingActiveAgainRestartsAtTheDefaultStateButKeepsParameters()
    {
        var r = Build(MonsterController());
        r.Animator.SetInteger("Mood", 2);
        r.Animator.Play("Sad");
        // Keeps the animator in Sad during the next frame; without it the transition back to Idle
        // would be taken.
        r.Animator.SetBool("IsSad", true);
        r.Host.Step();
        r.Root.SetActive(false);
        r.Host.Step();
        r.Animator.SetBool("IsSad", false);
        r.Root.SetActive(true);
        r.Host.Step();
        Assert.True(r.Animator.IsInState("Idle"));
        Assert.Equal(2, r.Animator.GetInteger("Mood"));

        // From here the opposite setting is tested, by switching the component off instead of the
        // whole object.
        r.Animator.KeepStateOnDisable = true;
        r.Animator.Play("Jump");
        r.Host.Step();
        r.Animator.Enabled = false;
        r.Host.Step(5);
        r.Animator.Enabled = true;
        r.Host.Step();
        // Only two frames were played while enabled, far less than Jump's 0.3 s, so Jump was kept
        // and has not yet reached its exit.
        Assert.True(r.Animator.IsInState("Jump"));
    }

    [Fact]
    public void CopyOfALiveObjectStartsOverOnItsOwnChildrenAndKeepsTheRestPose()
    {
        var r = Build(MonsterController());
        r.Animator.SetInteger("Mood", 4);
        r.Animator.SetInteger("EatState", 1);
        r.Host.StepSeconds(0.2f);
        Assert.True(r.MouthOpen.ActiveSelf);
        // The copy takes over this 0 and so stays in Idle. The original is only 0.2 s into its 0.5
        // s clip and remains in Eat until the end.
        r.Animator.SetInteger("EatState", 0);

        GameObject copy = null!;
        r.Host.Build(s => copy = s.Instantiate(r.Root));
        var copied = copy.GetComponent<Animator>()!;
        Assert.Equal(4, copied.GetInteger("Mood"));
        // Parameters are copied but the current state is not: the copy is in its start state
        // before its first step.
        Assert.True(copied.IsInState("Idle"));
        Assert.True(copy.Find("Mouth/Open")!.ActiveSelf); // the copy was taken mid-bite

        r.Host.Step();
        // the copy's Idle closes its own mouth (the original's rest pose), and leaves the original's alone
        Assert.False(copy.Find("Mouth/Open")!.ActiveSelf);
        Assert.True(r.MouthOpen.ActiveSelf);
        Assert.True(r.Animator.IsInState("Eat"));

        copied.SetTrigger("Jump");
        // Nine frames are 0.15 s, about the top of the jump, where the body is near 50.
        r.Host.Step(9);
        Assert.True(copy.Find("Body")!.LocalPosition.Y > 20);
        Assert.Equal(0f, r.Body.LocalPosition.Y);

        // each object's clip events reach that object's own components
        r.Host.StepSeconds(0.5f);
        // By now the original has played well past 0.5 s and signalled its end once, while the
        // copy was never in Eat.
        Assert.Equal(1, r.Probe.Count("EndEat"));
        Assert.Equal(0, copy.GetComponent<EventProbe>()!.Count("EndEat"));
    }
}
