using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>
/// The mood popup: a monster that is angry, bored or sad shows its mood and a sad pose; OK leads to the
/// mini-games with that monster centred, where it can be cheered up.
/// </summary>
[Needs(typeof(UIController), typeof(MonsterBar), typeof(AudioController), typeof(Analytics))]
public sealed class UIStatusController : Component
{
    public Image? TitleImg;
    public Image? IconImg;
    public GameObject? MonsterHolder;
    public Texture? IconAngry, IconBored, IconSad;
    public Texture? TitleAngry, TitleBored, TitleSad;
    public AudioClip? SoundAngry, SoundBored, SoundSad;
    public GameObject? SadMonsterM1e4, SadMonsterM2e4, SadMonsterM3e4, SadMonsterM4e4, SadMonsterM5e4, SadMonsterM6e4;
    public Button? ButtonOK;

    public Monster? CurrentMonster;
    public GameObject? SadMonster;

    protected override void OnEnable() => DiscardCopy();

    private void DiscardCopy()
    {
        if (SadMonster == null) return;
        SadMonster.SetActive(false);
        Destroy(SadMonster);
        SadMonster = null;
    }

    /// <summary>The sad-pose template of a monster kind.</summary>
    public GameObject? TemplateFor(MonsterType type) => type switch
    {
        MonsterType.Magnet => SadMonsterM1e4,
        MonsterType.Fire => SadMonsterM4e4,
        MonsterType.Hypnosis => SadMonsterM3e4,
        MonsterType.Ice => SadMonsterM2e4,
        MonsterType.Larva => SadMonsterM5e4,
        MonsterType.Knight => SadMonsterM6e4,
        _ => null,
    };

    /// <summary>Shows the popup for <paramref name="monster"/>: its mood's title, icon and sound, and its sad pose.</summary>
    public void Init(Monster monster)
    {
        CurrentMonster = monster;
        DiscardCopy();
        var mood = monster.EmotionType;
        var (title, icon, sound) = mood switch
        {
            MonsterEmotionTypes.Sad => (TitleSad, IconSad, SoundSad),
            MonsterEmotionTypes.Bored => (TitleBored, IconBored, SoundBored),
            MonsterEmotionTypes.Angry => (TitleAngry, IconAngry, SoundAngry),
            _ => ((Texture?)null, (Texture?)null, (AudioClip?)null),
        };
        if (TitleImg != null && title != null) TitleImg.Sprite = title;
        if (IconImg != null && icon != null) IconImg.Sprite = icon;
        if (sound != null) AudioController.Instance.PlaySound(sound);
        if (MonsterHolder == null) return;
        var template = TemplateFor(monster.MonsterType);
        if (template == null) return;
        SadMonster = Scene.Instantiate(template, MonsterHolder);
        SadMonster.LocalPosition = Vector2.Zero;
        SadMonster.SetActive(true);
        var animator = MonsterLooks.AnimatorOf(SadMonster);
        // The pose shows the monster's own mood.
        if (animator != null && mood is MonsterEmotionTypes.Angry or MonsterEmotionTypes.Bored or MonsterEmotionTypes.Sad)
            animator.SetInteger("EmotionState", MonsterAnimStates.ForMood(mood));
    }

    /// <summary>OK: the mini-game panel opens with this monster centred.</summary>
    public void OnOKClick()
    {
        if (CurrentMonster != null) MonsterBar.Instance.DefaultMonster = CurrentMonster.MonsterType;
        Analytics.Instance.MiniGamesOpened("Status Popup");
        var ui = UIController.Instance;
        if (ui.MiniGamePopup != null) ui.ShowPanel(ui.MiniGamePopup);
        ui.ClosePopup(GameObject);
    }
}

/// <summary>Holds a monster look in its sad pose (a tear, a drooping mouth) whenever it is shown.</summary>
public sealed class SadMonsterPose : Component
{
    protected override void OnEnable()
    {
        var animator = MonsterLooks.AnimatorOf(GameObject);
        if (animator == null) return;
        animator.SetInteger("IdleState", 0);
        animator.SetInteger("EatState", 0);
        animator.SetInteger("EmotionState", MonsterAnimStates.EmotionSad);
        animator.SetBool("IsSad", true);
    }
}

/// <summary>The sad-pose templates "Gameplay/SadMonsters/SadMonster_&lt;id&gt;e4": the last look of each monster, sad.</summary>
public static class SadMonsterTemplates
{
    public const string Folder = "Gameplay/SadMonsters/";

    public static string PathFor(string assetId) => Folder + "SadMonster_" + assetId + "e4";

    public static void Register(ContentLoader content)
    {
        foreach (var id in MonsterFactory.AssetIds)
        {
            var assetId = id;
            content.RegisterTemplate(PathFor(assetId), () => Build(content, assetId));
        }
    }

    private static GameObject Build(ContentLoader content, string assetId)
    {
        var look = content.LoadTemplate(MonsterFactory.LookPath(assetId, MonsterFactory.Stages), quiet: true);
        var root = look != null ? SceneCloner.Clone(look) : GameObject.CreateDetached("monster");
        root.Name = "SadMonster_" + assetId + "e4";
        root.AddComponent<SadMonsterPose>();
        return root;
    }
}
