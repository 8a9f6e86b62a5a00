using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>
/// A new friend: after a level that awards a monster not yet collected, this panel shows the monster in its first
/// look, adds it to the collection and, on OK, goes on to where the child was heading.
/// </summary>
[Needs(typeof(GameplayController), typeof(UIController), typeof(UserInfo), typeof(AudioController))]
public sealed class UIDiscoverNewMonsterController : Component, IDiscoveryScreen
{
    public struct NextPanel
    {
        public GameObject? Panel;
        public int LevelIndex;
    }

    public AudioClip? MonsterDiscoveredSound;
    public GameObject? FirstHolder;
    public NextPanel NextPanelToShow;

    // Kept with the panel; nothing reads them.
    public List<GameObject> AddedButtons = new();
    public GameObject? CurrentSelected;
    public string SelectedFriendName = "";

    /// <summary>The monster shown by the last opening (none when the level awards none).</summary>
    public GameObject? Shown;
    /// <summary>Speed of the new monster's pop-up (each bounce takes 1 / speed seconds).</summary>
    public float RevealSpeed = 3f;

    public void SetNextPanelToShow(GameObject nextPanel, int levelIndex)
    {
        NextPanelToShow.Panel = nextPanel;
        NextPanelToShow.LevelIndex = levelIndex;
    }

    protected override void OnEnable()
    {
        MonsterLooks.DiscardShown(Scene);
        Shown = null;
        var monster = GameplayController.Instance.CurrentLevel?.CollectableMonster;
        if (monster == null) return;
        var template = monster.FirstPlayGo;
        if (template != null && FirstHolder != null)
        {
            var o = Scene.Instantiate(template, FirstHolder);
            o.Name = MonsterLooks.ObjectName;
            o.LocalPosition = Vector2.Zero;
            MonsterLooks.AddPositions(o).SetNewMonsterPosition();
            var animator = MonsterLooks.AnimatorOf(o);
            if (animator != null)
            {
                animator.SetInteger("IdleState", 0);
                animator.SetInteger("EmotionState", 0);
                animator.SetInteger("EatState", 0);
            }
            // Off the holder again, in front of the holder's own pictures.
            o.SetParent(FirstHolder.Parent ?? GameObject, keepWorldPosition: true);
            o.SetActive(true);
            Shown = o;
            ScaleKeys.Set(o, 0f);
            StartCoroutine(ScaleKeys.Run(o, ScaleKeys.PopIn, RevealSpeed, 0.2f));
        }
        else if (template == null)
        {
            Log.Write("Monster look is missing - '" + monster.LookPath(1) + "'");
        }
        UserInfo.Instance.AddFriendToCollection(monster);
        if (MonsterDiscoveredSound != null) AudioController.Instance.PlaySound(MonsterDiscoveredSound);
    }

    protected override void OnDisable()
    {
        if (Shown == null) return;
        Shown.SetActive(false);
        Destroy(Shown);
        Shown = null;
    }

    /// <summary>OK: on to the level (with monster selection) or the panel the child had chosen; the map without one.</summary>
    public void OkClick()
    {
        GameplayController.Instance.ReplaceBackgroundSelectMonster = false;
        var ui = UIController.Instance;
        var next = NextPanelToShow;
        NextPanelToShow = default;
        if (next.Panel != null && next.Panel == ui.GamePanel) ui.GoToLevel(next.LevelIndex, true);
        else if (next.Panel != null) ui.ShowPanel(next.Panel);
        else ui.ShowPanel(ui.MapPanel);
    }
}

/// <summary>A panel that lays out a button for each of a few collected monsters, drawn at random.</summary>
[Needs(typeof(UserInfo))]
public sealed class UIEvolveMonsterController : Component
{
    public GameObject? FriendButtonPrefab;
    public int NumOfMonstersToShow = 3;
    public List<GameObject> AddedButtons = new();
    public string SelectedFriendName = "";

    protected override void OnEnable()
    {
        if (FriendButtonPrefab == null) return;
        var pool = UserInfo.Instance.CollectedFriends;
        var parent = FriendButtonPrefab.Parent ?? GameObject;
        for (var n = 0; n < NumOfMonstersToShow && pool.Count > 0; n++)
        {
            var i = Random.Range(0, pool.Count);
            var monster = pool[i];
            pool.RemoveAt(i);
            var copy = Scene.Instantiate(FriendButtonPrefab, parent);
            copy.Name = monster.Name;
            copy.LocalScale = FriendButtonPrefab.LocalScale;
            copy.SetActive(true);
            AddedButtons.Add(copy);
        }
    }

    protected override void OnDisable()
    {
        foreach (var b in AddedButtons)
        {
            b.SetActive(false);
            Destroy(b);
        }
        AddedButtons = new List<GameObject>();
    }

    public void SelectFriend(GameObject buttonSender) => SelectedFriendName = buttonSender.Name;
}
