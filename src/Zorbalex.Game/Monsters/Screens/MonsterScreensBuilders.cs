using System.Numerics;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Particles;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>
/// Builds the monster status (mood) popup under the canvas: a window with the monster in its sad pose, the mood
/// bubble, OK (to the mini-games) and close. Registers the sad-pose templates "Gameplay/SadMonsters/…".
/// Returns the popup (inactive; it carries <see cref="UIStatusController"/>).
/// Sets: <c>ui.MonsterStatusPopup</c>.
/// Expects, read when used: <c>ui.MiniGamePopup</c> (OK opens it; without it OK only closes the popup) and the
/// scene's <see cref="MonsterBar"/> (OK centres the monster there). Whoever opens the popup calls
/// <see cref="UIStatusController.Init"/> with the monster (the map's <c>InitStatusPopup</c> hook, the level end).
/// Build it after the map and the level-end popup so that it is drawn over them.
/// </summary>
public static class MonsterStatusPopupBuilder
{
    public const string PopupName = "Popup - Monster Status";

    public static GameObject Build(GameObject canvas, UIController ui)
    {
        var scene = canvas.Scene ?? throw new InvalidOperationException("The canvas is not in a scene.");
        var content = scene.Content;
        SadMonsterTemplates.Register(content);

        var popup = new GameObject(PopupName, canvas);
        popup.Stretch();
        popup.SetActive(false);
        UiKit.Backdrop(popup);
        UiKit.Window(popup, Vector2.Zero, new Vector2(760, 460));
        var status = popup.AddComponent<UIStatusController>();

        // The holder pops in with the window's contents; the pose inside it keeps the monster's size.
        var holder = new GameObject("Monster Holder", popup);
        holder.Place(new Vector2(-180, -20), new Vector2(400, 400));
        var pose = new GameObject("Pose", holder);
        pose.Place(Vector2.Zero, new Vector2(400, 400));
        pose.LocalScale = new Vector2(0.75f);
        status.MonsterHolder = pose;

        var mood = new GameObject("Mood", popup);
        mood.Place(new Vector2(180, 90), new Vector2(170, 170));
        var moodImage = mood.AddComponent<Image>();
        moodImage.PreserveAspect = true;
        moodImage.RaycastTarget = false;
        status.IconImg = moodImage;
        status.IconAngry = content.LoadTexture("UI/Monsters/Icon_Angry");
        status.IconBored = content.LoadTexture("UI/Monsters/Icon_Bored");
        status.IconSad = content.LoadTexture("UI/Monsters/Icon_Sad");
        moodImage.Sprite = status.IconSad;
        status.SoundAngry = content.LoadClip("Sounds/Effects/Angry");
        status.SoundBored = content.LoadClip("Sounds/Effects/Bored");
        status.SoundSad = content.LoadClip("Sounds/Effects/Sad");

        status.ButtonOK = UiKit.RoundButton(popup, "Button - Ok", "MiniGames", new Vector2(180, -110), 150, UiKit.Green, status.OnOKClick);
        var close = UiKit.RoundButton(popup, "Button - Close", "Close", new Vector2(330, 180), 100, UiKit.Red, () => UIController.Instance.ClosePopup(popup));
        // The Back key closes it too.
        close.GetComponent<InteractiveButton>()!.IsBackTriggered = true;

        status.SadMonsterM1e4 = content.LoadTemplate(SadMonsterTemplates.PathFor("m1"));
        status.SadMonsterM2e4 = content.LoadTemplate(SadMonsterTemplates.PathFor("m2"));
        status.SadMonsterM3e4 = content.LoadTemplate(SadMonsterTemplates.PathFor("m3"));
        status.SadMonsterM4e4 = content.LoadTemplate(SadMonsterTemplates.PathFor("m4"));
        status.SadMonsterM5e4 = content.LoadTemplate(SadMonsterTemplates.PathFor("m5"));
        status.SadMonsterM6e4 = content.LoadTemplate(SadMonsterTemplates.PathFor("m6"));

        popup.AddComponent<UIPopupPanel>();
        ui.MonsterStatusPopup = popup;
        return popup;
    }
}

/// <summary>
/// Builds the discovery panel under the canvas: the evening ground, a spotlight and turning rays, the holder the new
/// monster first stands in, star confetti and the OK button.
/// Returns the panel (inactive; it carries <see cref="UIDiscoverNewMonsterController"/>, the frame's
/// <see cref="IDiscoveryScreen"/>).
/// Sets: <c>ui.DiscoverNewFriendsPanel</c>.
/// Expects, read when used: <c>ui.GamePanel</c>, <c>ui.MapPanel</c> and <c>ui.MonsterSelectionPanel</c> (OK goes on
/// through <c>GoToLevel</c> or <c>ShowPanel</c>).
/// </summary>
public static class DiscoveryPanelBuilder
{
    public const string PanelName = "Panel - Discover New Friend";
    public const string OkButtonName = "Button - Ok";

    public static GameObject Build(GameObject canvas, UIController ui)
    {
        var scene = canvas.Scene ?? throw new InvalidOperationException("The canvas is not in a scene.");
        var content = scene.Content;
        var panel = new GameObject(PanelName, canvas);
        panel.Stretch();
        panel.SetActive(false);
        var ground = panel.AddComponent<Image>();
        ground.Sprite = content.LoadTexture(MonsterLooks.CollectionGround);
        if (ground.Sprite == null)
        {
            ground.Sprite = Texture.WhitePixel;
            ground.Color = Color.FromHex("#3b2f6b");
        }
        var discover = panel.AddComponent<UIDiscoverNewMonsterController>();

        var rays = new GameObject("Rays", panel);
        rays.Place(new Vector2(0, -40), new Vector2(760, 760));
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = content.LoadTexture("UI/LevelEnd/Rays");
        raysImage.Color = new Color(1f, 0.95f, 0.75f, 0.45f);
        raysImage.RaycastTarget = false;
        rays.AddComponent<SlowSpin>();

        var light = new GameObject("Spotlight", panel);
        light.Place(new Vector2(0, 60), new Vector2(620, 620));
        var lightImage = light.AddComponent<Image>();
        lightImage.Sprite = content.LoadTexture("UI/Monsters/Spotlight");
        lightImage.RaycastTarget = false;

        var holder = new GameObject("First Holder", panel);
        holder.Place(Vector2.Zero, new Vector2(400, 400));
        discover.FirstHolder = holder;

        var confetti = new GameObject("Particles", panel);
        confetti.Place(new Vector2(0, 380), new Vector2(1280, 20));
        var e = confetti.AddComponent<ParticleEmitter>();
        e.Loop = true;
        e.RateOverTime = 10f;
        e.Shape = EmitterShape.Rectangle;
        e.BoxSize = new Vector2(1200, 10);
        e.StartLifetime = (4f, 6f);
        e.StartSpeed = (30f, 80f);
        e.Direction = -90f;
        e.Spread = 20f;
        e.Gravity = new Vector2(0, -40);
        e.StartSize = (20f, 36f);
        e.AngularVelocity = (-90f, 90f);
        e.Texture = content.LoadTexture("UI/Common/Particle_Star", quiet: true) ?? ParticleEmitter.DefaultTexture;
        e.StartColor = Color.FromHex("#ffe27a");
        e.ColorOverLifetime = new[] { new ColorKey(0f, Color.White), new ColorKey(0.85f, Color.White), new ColorKey(1f, new Color(1, 1, 1, 0)) };

        var ok = UiKit.RoundButton(panel, OkButtonName, "Next", new Vector2(480, -230), 170, UiKit.Green, discover.OkClick);
        ok.GameObject.AddComponent<UIPopInOut>().Delay = 1.2f;

        discover.MonsterDiscoveredSound = content.LoadClip("Sounds/Effects/Discover");
        ui.DiscoverNewFriendsPanel = panel;
        return panel;
    }
}
