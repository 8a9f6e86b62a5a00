using System.Collections;
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The monster's thought bubble: it pops open, shows what the monster wants (the pulsing letters, or the sound
/// picture), can be tapped to hear the wish again, hides or blinks away when play starts as the level asks, comes
/// back for the show-callout booster, and fades when the segment's feeding is over. Its delayed steps are the
/// monster's delayed calls.
/// </summary>
public sealed class ThoughtBubble
{
    private readonly MonsterCalloutController _owner;
    private CanvasGroup? _group;
    private Routine? _blink;

    /// <summary>The bubble: the first picture under the monster.</summary>
    public Image? Image;

    public ThoughtBubble(MonsterCalloutController owner, Image? image)
    {
        _owner = owner;
        Image = image;
    }

    /// <summary>The bubble's opacity and tappability, added to its object on first use.</summary>
    public CanvasGroup? Group
    {
        get
        {
            if (_group != null) return _group;
            if (Image == null) return null;
            _group = Image.GameObject.GetComponent<CanvasGroup>() ?? Image.GameObject.AddComponent<CanvasGroup>();
            return _group;
        }
        set => _group = value;
    }

    public void SetTappable(bool tappable)
    {
        var g = Group;
        if (g == null) return;
        g.Interactable = tappable;
        g.BlocksRaycasts = tappable;
    }

    /// <summary>Pops the bubble open; a second later the wish shows (<see cref="MonsterCalloutController.EndThoughtBubbleAnimation"/>).</summary>
    public void Open()
    {
        if (Image != null)
        {
            var bubble = Image.GameObject;
            Tween.Cancel(bubble);
            bubble.LocalScale = new Vector2(0.05f);
            Tween.ScaleTo(bubble, Vector2.One, 0.5f, Ease.OutBack);
            Image.Enabled = true;
        }
        var show = _owner.ShowPartical;
        if (show != null)
        {
            show.SetActive(true);
            show.GetComponent<ParticleBurst>()?.Play();
        }
        _owner.Invoke(nameof(MonsterCalloutController.EndThoughtBubbleAnimation), 1f);
    }

    /// <summary>The wish by the puzzle kind: the voice half a second later, and the letters pulsing for a kind's time.</summary>
    public void ShowNeededLetters()
    {
        _owner.Invoke(nameof(MonsterCalloutController.PlayCalloutSound), 0.5f);
        switch (_owner.MonsterInputType)
        {
            case MonsterInputType.Letter:
                StartDisplay(1.0f);
                break;
            case MonsterInputType.LetterInWord:
                StartDisplay(1.2f);
                break;
            case MonsterInputType.Word:
                StartDisplay(1.5f);
                break;
            case MonsterInputType.SoundWord:
                ShowSoundPicture();
                StartDisplay(1.5f);
                break;
            case MonsterInputType.SoundLetter:
                ShowSoundPicture();
                break;
        }
    }

    private void ShowSoundPicture()
    {
        foreach (var child in _owner.GameObject.Children)
            foreach (var grandchild in child.Children)
            {
                if (grandchild.Name == "Picture") grandchild.SetActive(true);
                else if (grandchild.Name == "Text") grandchild.SetActive(false);
            }
    }

    private void StartDisplay(float length)
    {
        var o = _owner;
        var display = new NeededLettersAnimation { Controller = o };
        if (LangPackParser.IsImgRenderer)
        {
            display.ImTarget = o.TextImage;
        }
        else
        {
            display.Target = o.Text;
            display.DefaultSize = (int)(o.Text?.FontSize ?? o.FontSizeLetter);
            display.PopSize = (int)(display.DefaultSize * 1.25f);
        }
        o.NeededLettersAnimation?.Stop();
        o.NeededLettersAnimation = display;
        display.Show(length);
    }

    /// <summary>The wish is said again when the shown bubble is tapped.</summary>
    public bool IsShown => Image != null && Image.GameObject.ActiveInHierarchy;

    /// <summary>Play starts: the bubble bursts, and half a second later hides as the level asks (<see cref="HideAsLevelAsks"/>).</summary>
    public void Hide()
    {
        var o = _owner;
        if (o.ShowPartical != null) o.ShowPartical.SetActive(false);
        if (o.HidePartical != null)
        {
            o.HidePartical.SetActive(true);
            o.HidePartical.GetComponent<ParticleBurst>()?.Play();
        }
        o.Invoke(nameof(MonsterCalloutController.Hide2), 0.5f);
    }

    /// <summary>The level's "HideCallout": 0 hides the bubble, a positive number blinks it that many times first, below 0 keeps it.</summary>
    public void HideAsLevelAsks(int hideCallout)
    {
        if (Image == null) return;
        if (hideCallout == 0)
        {
            Image.GameObject.SetActive(false);
            SetTappable(false);
        }
        else if (hideCallout > 0)
        {
            Blink(hideCallout);
        }
    }

    /// <summary>The show-callout booster: a hidden bubble of a blinking level comes back and blinks away again.</summary>
    public void Reshow(int hideCallout)
    {
        if (Image == null || hideCallout <= 0 || Image.GameObject.ActiveSelf) return;
        Image.GameObject.SetActive(true);
        SetTappable(true);
        Blink(GameplaySettings.BoosterShowCalloutTimes);
    }

    private void Blink(int times)
    {
        if (_blink != null) _owner.StopCoroutine(_blink);
        _blink = _owner.StartCoroutine(BlinkRoutine(times));
    }

    private IEnumerator BlinkRoutine(int times)
    {
        const float step = 0.025f, floor = 0.2f;
        var tick = new WaitForSeconds(0.01f);
        var g = Group!;
        var random = _owner.Random;
        for (var n = 0; n < times; n++)
        {
            while (g.Alpha > floor)
            {
                g.Alpha -= step;
                yield return tick;
            }
            yield return new WaitForSeconds(random.Range(0f, 0.2f));
            while (g.Alpha < 1f)
            {
                g.Alpha += step;
                yield return tick;
            }
            yield return new WaitForSeconds(random.Range(0f, 0.2f));
        }
        while (g.Alpha > 0f)
        {
            g.Alpha -= step;
            yield return tick;
        }
        Image!.GameObject.SetActive(false);
        SetTappable(false);
        g.Alpha = 1;
        _blink = null;
    }

    /// <summary>Per frame once the feeding is over: the bubble and its picture fade toward clear and the wish goes.</summary>
    public void FadeOut(float dt)
    {
        var o = _owner;
        SetTappable(false);
        var t = 5f * dt;
        var clear = new Color(1, 1, 1, 0);
        if (Image != null) Image.Color = Color.Lerp(Image.Color, clear, t);
        if (o.PlayImage != null) o.PlayImage.Color = Color.Lerp(o.PlayImage.Color, clear, t);
        if (o.TextImage != null && o.TextImage.GameObject.ActiveSelf) o.TextImage.GameObject.SetActive(false);
        if (o.Text != null && o.Text.GameObject.ActiveSelf) o.Text.GameObject.SetActive(false);
    }
}
