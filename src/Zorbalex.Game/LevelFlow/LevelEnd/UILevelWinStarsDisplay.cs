using System.Collections;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.LevelEnd;

/// <summary>
/// The three stars of a won level: one after another they pop in through 1.5 to their size, lit for each star
/// earned and dark for the others, with a chime for every lit one.
/// </summary>
[Needs(typeof(GameplayController))]
public sealed class UILevelWinStarsDisplay : Component
{
    public Image? StarImage1, StarImage2, StarImage3;
    public AudioClip? StarSound;

    public static readonly float[] Delays = { 0.6f, 0.75f, 1.0f };
    public static readonly float[] PopKeys = { 0f, 1.5f, 1f };
    public const float PopSpeed = 8f;
    public static readonly Color Lit = Color.White;
    public static readonly Color Unlit = new(0f, 0f, 0f, 0.7f);

    /// <summary>The stars the showing is for (the current level's, unless set before the group is shown).</summary>
    public int? StarsOverride;

    /// <summary>How many stars the last showing lit.</summary>
    public int LitStars { get; private set; }

    protected override void OnEnable()
    {
        var stars = StarsOverride ?? GameplayController.Instance.CurrentLevelStars;
        LitStars = 0;
        for (var i = 0; i < GameObject.ChildCount; i++)
        {
            var star = GameObject.GetChild(i);
            ScaleKeys.Set(star, 0f);
            var lit = stars >= i + 1;
            if (lit) LitStars++;
            var image = star.GetComponent<Image>();
            if (image != null) image.Color = lit ? Lit : Unlit;
            StartCoroutine(Pop(star, Delays[Math.Min(i, Delays.Length - 1)], lit));
        }
    }

    private IEnumerator Pop(GameObject star, float delay, bool lit)
    {
        yield return new WaitForSeconds(delay);
        if (lit) UiSound.Play(Scene, StarSound);
        yield return ScaleKeys.Run(star, PopKeys, PopSpeed);
    }
}
