using System.Globalization;
using Zorbalex.Game.Content;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The level's points: those added at once, the segment's pending points that the score fly-in flushes, the level
/// factor, and the score label that climbs by 10 a frame toward the total with a looping count-up sound.
/// </summary>
public sealed class LevelScore
{
    private readonly GameplayController _gc;
    private int _shownScore;
    private string _shownText = "";

    /// <summary>Points earned in this segment and not yet added to the level score.</summary>
    public float Pending;
    public AudioSource? CountSound;

    public LevelScore(GameplayController gc) => _gc = gc;

    /// <summary>The level score as the level has it so far.</summary>
    public int Total => _gc.GameplayPosition.LevelScore;

    /// <summary>The level factor: 1 + 0.01 × level number.</summary>
    private float FactorOf(float value) => value + GameplaySettings.LevelScoreFactor * (_gc.GameplayPosition.LevelIndex + 1) * value;

    /// <summary>Adds points to the level score at once (with the level factor when asked); returns the points added.</summary>
    public int Increase(int value, bool addFactor)
    {
        float p = value;
        if (addFactor) p = FactorOf(p);
        var added = (int)p;
        _gc.GameplayPosition.LevelScore += added;
        return added;
    }

    /// <summary>Adds points to the pending score, with the level factor and not truncated.</summary>
    public void AddPending(int value) => Pending += FactorOf(value);

    public void Flush()
    {
        _gc.GameplayPosition.LevelScore += (int)Pending;
        Pending = 0;
    }

    /// <summary>A new level starts from zero on the label.</summary>
    public void ResetLabel()
    {
        if (_gc.LevelScoreText != null) _gc.LevelScoreText.Text = "0";
    }

    /// <summary>The label climbs toward the level score, 10 a frame, and can pass it by up to 9 for one frame.</summary>
    public void UpdateDisplay()
    {
        var label = _gc.LevelScoreText;
        if (label == null) return;
        var s = ParseShown(label.Text);
        var total = Total;
        if (s < total)
        {
            SetText(label, s + 10);
            if (CountSound == null && _gc.SoundScoreCount != null)
            {
                CountSound = Sfx.Play(_gc.SoundScoreCount, 0.15f, 1f, false);
                if (CountSound != null) CountSound.Loop = true;
            }
            return;
        }
        if (CountSound != null)
        {
            CountSound.Loop = false;
            if (!CountSound.IsPlaying)
            {
                CountSound.Stop();
                Component.Destroy(CountSound.GameObject);
                CountSound = null;
            }
        }
        if (s != total) SetText(label, total);
    }

    private int ParseShown(string text)
    {
        // The label is read back only when something else wrote it: a frame allocates nothing.
        if (text.Length > 0 && _shownText == text) return _shownScore;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private void SetText(Zorbalex.Platform.UI.Label label, int value)
    {
        _shownScore = value;
        _shownText = value.ToString(CultureInfo.InvariantCulture);
        label.Text = _shownText;
    }
}
