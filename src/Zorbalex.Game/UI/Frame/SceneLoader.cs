using System;
using System.Collections;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Frame;

/// <summary>
/// The boot loader on the loading popup: "Loading..." fades in and out while the level table and the first assets
/// load, then the popup closes over the splash. A load that never ends (a faulty level document) keeps the popup no
/// longer than <see cref="MinimumTime"/>: the splash then shows without its play button, as it would anyway.
/// </summary>
[Needs(typeof(UIController), typeof(GameplayController))]
public sealed class SceneLoader : Component
{
    public const string LoadingMessage = "Loading...";

    public float MinimumTime = 5f;
    public Label? LoadingText;
    /// <summary>Turns while the popup is up, so that a child who cannot read sees that something is under way.</summary>
    public GameObject? Spinner;
    public LoadFirstAssets? FirstAssets;
    public bool LoadScene;
    /// <summary>Seconds this screen has been shown.</summary>
    public float TimeShown;

    protected override void OnEnable()
    {
        TimeShown = 0f;
        LoadScene = false;
    }

    protected override void Update()
    {
        if (!LoadScene)
        {
            if (LoadingText != null) LoadingText.Text = PackTexts.Get("loading", LoadingMessage);
            LoadScene = true;
            StartCoroutine(Load());
        }
        if (LoadingText != null) LoadingText.Color = LoadingText.Color.WithAlpha(PingPong(TimeShown, 1f));
        if (Spinner != null) Spinner.LocalRotation -= 180f * Time.DeltaTime;
        TimeShown += Time.DeltaTime;
    }

    /// <summary>Up from 0 to <paramref name="length"/> and back down, over and over.</summary>
    public static float PingPong(float t, float length)
    {
        var m = t % (2f * length);
        return length - MathF.Abs(m - length);
    }

    /// <summary>The level table and the first assets are in.</summary>
    public bool IsLoaded => GameplayController.Instance.AllLevelsLoaded && (FirstAssets == null || FirstAssets.IsDone);

    private IEnumerator Load()
    {
        while (!IsLoaded && TimeShown < MinimumTime) yield return null;
        UIController.Instance.ClosePopup(GameObject);
    }
}
