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
public sealed class UIGamePanelController : Component
{
    protected override void OnEnable() => GameplayController.Instance.LoadLevel();

    protected override void OnDisable() => GameplayController.Instance.ClearGameplay();
}
