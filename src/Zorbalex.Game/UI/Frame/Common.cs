using System;
using System.Collections.Generic;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.UI.Frame;

/// <summary>Actions that must wait until gameplay is not paused; one runs per frame, in the order added.</summary>
[Needs(typeof(GameplayController))]
public sealed class Common : Component
{
    public static Common Instance => Scene.CurrentInstance<Common>();

    public readonly Queue<Action> NonPauseActions = new();

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    public void AddNonPauseAction(Action action) => NonPauseActions.Enqueue(action);

    protected override void Update()
    {
        var gameplay = GameplayController.Instance;
        if (gameplay.IsPause || gameplay.IsPausePopup) return;
        if (NonPauseActions.Count == 0) return;
        NonPauseActions.Dequeue()();
    }
}

/// <summary>Pauses gameplay while the object that carries it is active.</summary>
[Needs(typeof(GameplayController))]
public sealed class PauseMaker : Component
{
    protected override void OnEnable() => GameplayController.Instance.IsPausePopup = true;

    protected override void OnDisable() => GameplayController.Instance.IsPausePopup = false;
}

/// <summary>Objects that follow the activation of the object that carries this.</summary>
public sealed class UISubPanelController : Component
{
    public GameObject[] SubPanels = Array.Empty<GameObject>();

    protected override void OnEnable()
    {
        foreach (var p in SubPanels) p?.SetActive(true);
    }

    protected override void OnDisable()
    {
        foreach (var p in SubPanels) p?.SetActive(false);
    }
}

/// <summary>Loads the level when the game panel appears and clears the field when it goes.</summary>
[Needs(typeof(GameplayController))]
public sealed class UIGamePanelController : Component, IPreparedScreen
{
    /// <summary>
    /// Asks for the pictures of what every level copies onto the field from templates (the current level's stones,
    /// the monster's thought bubble, the praise and the score bubble) and of the looks its displays take on when it
    /// starts (the start button's first and play looks, the empty and won segment markers).
    /// </summary>
    public void Prepare()
    {
        var gc = GameplayController.Instance;
        var content = Scene.Content;
        foreach (var t in gc.CurrentLevel?.StoneType == 2 ? gc.LetterPrefab2 : gc.LetterPrefab1) content.Expect(t);
        foreach (var t in gc.FeedbackBase) content.Expect(t);
        if (gc.MonsterPrefab != null) content.Expect(gc.MonsterPrefab, visibleOnly: true);
        if (content.LoadTemplate(GameplayTemplates.ScoreAnimationPath, quiet: true) is { } score) content.Expect(score);
        if (gc.StartButton != null)
        {
            if (gc.StartButton.StepLooks.Length > 0) content.Expect(gc.StartButton.StepLooks[0]);
            content.Expect(gc.StartButton.PlayLook);
        }
        if (gc.SegmentsDisplay != null)
            foreach (var marker in gc.SegmentsDisplay.SegmentsDisplays)
            {
                content.Expect(marker.SegmentEmpty);
                content.Expect(marker.SegmentFull);
            }
    }

    protected override void OnEnable() => GameplayController.Instance.LoadLevel();

    protected override void OnDisable() => GameplayController.Instance.ClearGameplay();
}
