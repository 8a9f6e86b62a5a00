using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>Puts the boosters' part of the game panel in place: the booster stone template, the freeze gauge and the frost.</summary>
public static class BoosterSetup
{
    public static IceBoosterGaugeController Build(ContentLoader content, GameplayController gc, GameObject panel, GameObject letters, GameObject timerBar)
    {
        gc.BoosterPrefab = content.LoadTemplate(BoosterAssets.StonePath, quiet: true);

        // The frost lies over the field's edges, behind the stones.
        var frost = new GameObject("Frost", panel);
        frost.Stretch();
        frost.SiblingIndex = letters.SiblingIndex;
        var frostImage = frost.AddComponent<Image>();
        frostImage.Sprite = content.LoadTexture("UI/Gameplay/Freeze_Overlay", quiet: true);
        frostImage.RaycastTarget = false;
        var group = frost.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var look = frost.AddComponent<FrostLook>();
        look.Group = group;

        // The gauge: ice over the countdown bar that melts away while the freeze lasts, and a snowflake on the clock.
        var gaugeObject = new GameObject("Freeze Gauge", timerBar);
        gaugeObject.Stretch();
        // Over the bar's fill, under its clock.
        gaugeObject.SiblingIndex = 1;
        var fill = gaugeObject.AddComponent<Image>();
        fill.Sprite = content.LoadTexture("UI/Gameplay/FreezeGauge", quiet: true) ?? Texture.WhitePixel;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        fill.Enabled = false;
        var gauge = gaugeObject.AddComponent<IceBoosterGaugeController>();
        gauge.Fill = fill;
        gauge.Frost = look;
        gauge.IceAudio = content.LoadClip("Sounds/Effects/Freeze", quiet: true);
        gc.FreezeGauge = gauge;
        return gauge;
    }
}
