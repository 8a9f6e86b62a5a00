/*
 * Builds the wanted letters as rich text, or as a picture when only an image target is set, and
 * redraws them on a timer so their size swings between two values. Show starts the clock and
 * registers Update, which computes a size and hands it to SetSize; that composes the text for the
 * monster's input type and passes it to Apply. When the time is up, Update draws once at the
 * normal size and stops itself. UnMarkFirstLetter recolours the word separately as stones are
 * eaten, with its own counter.
 */
using System.Globalization;
using System.Text;
using Zorbalex.Game.Access;
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>Writes the wanted letters into the thought bubble and pulses their size.</summary>
public sealed class NeededLettersAnimation
{
    public Label? Target;
    public Image? ImTarget;
    public int DefaultSize;
    public int PopSize;
    public float TimeStarted;
    /// <summary>
    /// Start of the current sine swing; in a word it moves forward with each new letter, so every
    /// letter's pulse begins from DefaultSize.
    /// </summary>
    public float LastTimeSine;
    public float Length;
    public bool Running;
    /// <summary>
    /// The word letter highlighted by the previous redraw, driven by time; letters up to it keep
    /// the bold colour.
    /// </summary>
    public int LastIndex;
    /// <summary>
    /// Counts good stones for UnMarkFirstLetter, independently of the timed LastIndex.
    /// </summary>
    private int _lastIndex;
    public MonsterCalloutController? Controller;

    private Action? _update;
    private string _lastText = "";

    private static float Now => Scene.Current?.Time.Time ?? 0f;

    public void Show(float length)
    {
        TimeStarted = LastTimeSine = Now;
        Length = length;
        // The same delegate serves Create and Remove, and removing it first keeps a repeated Show
        // from leaving two commands running.
        _update ??= Update;
        var timer = Timer.Instance;
        timer.Remove(_update);
        timer.Create(new Timer.TimerCommand(timer.Now, 0.01f, _update));
        Running = true;
        LastIndex = 0;
        SetSize(PopSize);
    }

    public void Stop()
    {
        Running = false;
        if (_update != null) Timer.Instance.Remove(_update);
    }

    public void Update()
    {
        if (!Running) return;
        var now = Now;
        // The absolute sine runs from 0 to 1 and back in about 1.05 s; with sizes 40 and 60, a
        // value of 0.5 gives 50.
        var a = MathF.Abs(MathF.Sin(3f * (now - LastTimeSine)));
        SetSize((int)(a * PopSize + (1 - a) * DefaultSize));
        if (now >= TimeStarted + Length)
        {
            SetSize(DefaultSize);
            // The pulse is over; its command is not needed any more.
            Stop();
        }
    }

    /// <summary>
    /// The size of a letter marked by its colour: with shapes as well as colours asked for, it stays bigger than
    /// the others, so that a child who cannot tell the colours apart still sees which it is.
    /// </summary>
    private int Marked(int size) => Scene.Current is { } scene && scene.TryGetInstance<AccessSettings>(out var access) && access.ShapesToo
        ? Math.Max(size, (int)MathF.Round(DefaultSize * AccessSettings.MarkedLetterScale))
        : size;

    private static string SizeTag(int size, string text) => "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + text + "</size>";

    public static string ColorTag(Color c, string text) =>
        "<color=#" + Hex(c.R) + Hex(c.G) + Hex(c.B) + ">" + text + "</color>";

    /// <summary>
    /// Expects a channel from 0 to 1 and cuts the fraction: 0.5 becomes 127, written 7F. Above 1
    /// the result could outgrow two digits and spoil the tag.
    /// </summary>
    private static string Hex(float channel) => ((int)(channel * 255)).ToString("X2", CultureInfo.InvariantCulture);

    public void SetSize(int size)
    {
        var owner = Controller;
        var segment = GameplayController.Instance.CurrentSegment;
        if (owner == null || segment == null) return;
        var kind = owner.MonsterInputType;
        var sb = new StringBuilder();
        switch (kind)
        {
            case MonsterInputType.Letter:
                if (segment.MonsterRequiredLetters.Length == 0) break;
                var letter = segment.GetFixRequiredLetters(0);
                // Without a label the letter stays untagged, because Apply uses it as the image
                // name.
                sb.Append(Target != null ? ColorTag(owner.FontColorLetter, SizeTag(size, letter)) : letter);
                break;
            case MonsterInputType.Word:
            {
                var n = segment.MonsterRequiredLetters.Length;
                // The elapsed share picks the letter to pulse: 1.1 s into 2 s with four letters
                // gives 2.2, so index 2. At full time it equals n and no letter pulses; a zero
                // Length goes straight there, avoiding the division.
                var count = Length > 0 ? (int)((Now - TimeStarted) / Length * n) : n;
                if (LastIndex < count) LastTimeSine = Now;
                for (var i = 0; i < n; i++)
                {
                    var l = segment.GetFixRequiredLetters(i);
                    if (i == count) sb.Append(SizeTag(Marked(size), ColorTag(owner.FontColorWordBold, l)));
                    else sb.Append(SizeTag(i > LastIndex ? DefaultSize : Marked(DefaultSize), ColorTag(i > LastIndex ? owner.FontColorWordDefault : owner.FontColorWordBold, l)));
                }
                LastIndex = count;
                break;
            }
            case MonsterInputType.LetterInWord:
                for (var i = 0; i < segment.MonsterAllLetters.Length; i++)
                {
                    // An "X" in MonsterAllLetters marks the wanted letter's place, and only that
                    // place pulses.
                    if (segment.MonsterAllLetters[i] == "X" && segment.MonsterRequiredLetters.Length > 0)
                        sb.Append(SizeTag(Marked(size), ColorTag(owner.FontColorWordBold, segment.GetFixAllLetters(i))));
                    else
                        sb.Append(SizeTag(DefaultSize, ColorTag(owner.FontColorWordDefault, segment.GetFixAllLetters(i))));
                }
                break;
        }
        Apply(sb.ToString());
    }

    private void Apply(string result)
    {
        if (ImTarget != null && Target == null)
        {
            if (result.Length == 0 || result == _lastText) return;
            // Remembered before loading, so a missing image is not tried and logged again on each
            // tick while the text is unchanged.
            _lastText = result;
            var path = "charimg/" + result;
            var tex = Scene.Current?.Content.LoadTexture(path, quiet: true);
            if (tex == null)
            {
                Scene.Current?.Log.Write("Can't load character image: " + path);
                return;
            }
            ImTarget.Sprite = tex;
            ImTarget.Enabled = true;
            return;
        }
        if (Target != null) Target.Text = result;
    }

    /// <summary>After each good stone of a word: eaten letters return to the normal colour, the rest stay highlighted.</summary>
    public void UnMarkFirstLetter()
    {
        var owner = Controller;
        var segment = GameplayController.Instance.CurrentSegment;
        if (owner == null || segment == null || Target == null)
        {
            // The stone is counted even when nothing can be drawn, keeping later recolouring in
            // step with the word.
            _lastIndex++;
            return;
        }
        var sb = new StringBuilder();
        for (var i = 0; i < segment.MonsterRequiredLetters.Length; i++)
            sb.Append(ColorTag(i > _lastIndex ? owner.FontColorWordBold : owner.FontColorWordDefault, SizeTag(i > _lastIndex ? Marked(DefaultSize) : DefaultSize, segment.GetFixRequiredLetters(i))));
        Target.Text = sb.ToString();
        _lastIndex++;
    }
}
