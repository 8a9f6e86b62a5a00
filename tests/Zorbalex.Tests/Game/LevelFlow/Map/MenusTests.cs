/*
 * Runs the splash, the profile popup and the map in a headless host and checks profile choice, pin
 * states, page flips, scrolling and the loading of the map's tiles. The nested Menus class builds
 * the scene, and each test clicks, drags or calls the controllers through it. Calls that touch the
 * game's singletons go through In, which enters the scene first. Time moves only when the host is
 * stepped, so a test steps or settles before it looks at a result. Profiles and progress live in a
 * data directory, which the first-run test shares between two Menus to act out a restart.
 */
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.LevelFlow.Map;

/// <summary>The splash, the profile popup and the map, built by their builders over the real content, driven by the pointer.</summary>
public class MenusTests
{
    /// <summary>
    /// One instance is one run of the game. Dispose of it before starting another on the same
    /// directory, so that the second run reads what the first one saved.
    /// </summary>
    private sealed class Menus : IDisposable
    {
        public readonly HeadlessHost Host;
        public UIController UI = null!;
        public GameObject Splash = null!, Profiles = null!, MapPanel = null!, Game = null!, Selection = null!;
        public GameObject Confirm = null!, Transition = null!, Status = null!, Settings = null!;
        public UIConfirmationPopup Confirmation = null!;
        public UIMapController Map = null!;
        /// <summary>
        /// Filled by the callback given to the map in place of the real popup set-up; it holds one
        /// entry for each time the map offered the status popup.
        /// </summary>
        public readonly List<MonsterType> StatusShownFor = new();

        /// <summary>
        /// The default of 77 levels fills exactly one map page, and 154 fills two. Without a
        /// content path the shipped content is searched for and used.
        /// </summary>
        public Menus(string data, int levels = 77, string? content = null)
        {
            Host = new HeadlessHost(new HostOptions { ContentRoot = content ?? ContentLoader.FindContentRoot(), DataDirectory = data });
            Host.Build(scene =>
            {
                var root = new GameObject("Controllers");
                ContentSetup.Build(root, new LangPack { NumLevels = levels });
                ProgressSetup.Build(root);
                FrameCollaborators.Add(root, levels);
                var canvas = TestHosts.Canvas(scene);
                var frame = new GameObject("UIController");
                // The frame is kept inactive while its panels are built and assigned and is
                // switched on last, so the controller comes alive with its references in place.
                frame.SetActive(false);
                UI = frame.AddComponent<UIController>();
                GameObject Box(string name) => TestHosts.Box(canvas, name, Vector2.Zero, new Vector2(1280, 720));
                Splash = SplashPanelBuilder.Build(canvas, UI);
                MapPanel = MapPanelBuilder.Build(canvas, UI, levels);
                Map = MapPanel.GetComponent<UIMapController>()!;
                // The status popup here is an empty box with nothing to fill in, so the callback
                // only notes which monster it was meant for.
                Map.InitStatusPopup = m => StatusShownFor.Add(m.MonsterType);
                // Screens that matter here only as being on or off are plain boxes of 1280 by 720;
                // the splash, the map and the profile popup come from their real builders.
                Game = UI.GamePanel = Box("Panel - Game");
                Selection = UI.MonsterSelectionPanel = Box("Panel - Monster Selection");
                UI.MiniGamePopup = Box("Panel - Mini Games");
                Settings = UI.SettingsPopup = Box("Popup - Settings");
                Profiles = ProfileSelectionPopupBuilder.Build(canvas, UI);
                Status = UI.MonsterStatusPopup = Box("Popup - Monster Status");
                Confirm = UI.ConfirmationPopup = Box("Popup - Confirmation");
                Confirmation = UI.ConfirmationPopupController = Confirm.AddComponent<UIConfirmationPopup>();
                Transition = UI.ScreenTransitionEffect = Box("Screen Transition");
                Transition.AddComponent<CanvasGroup>();
                Transition.AddComponent<UIScreenTransitionEffect>();
                frame.SetActive(true);
                // Everything is hidden first, so each test starts from the panel the game shows by
                // itself during the steps below.
                UI.HideAllPanels();
            });
            Host.Step();
            // what the level loader does once every level is in
            UI.SplashScreenStartButton!.SetActive(true);
            Host.StepSeconds(0.6f);
        }

        /// <summary>
        /// Keeps the scene entered only while f runs and leaves it even if f throws. Return
        /// finished values: a lazy query handed out of here would run after the scene has been
        /// left.
        /// </summary>
        public T In<T>(Func<T> f)
        {
            using var _ = Host.Scene.Enter();
            return f();
        }

        public void In(Action f)
        {
            using var _ = Host.Scene.Enter();
            f();
        }

        /// <summary>
        /// Looks the store up again on every read. Only the lookup happens inside the scene, so
        /// calls on the result are wrapped in an In of their own; the two may nest.
        /// </summary>
        public UserInfo Store => In(() => UserInfo.Instance!);
        public int CurrentProfile => In(() => UsersController.Instance!.CurrentProfileId);

        /// <summary>
        /// Steps only 0.05 s, enough for the press to take effect but not for a screen transition
        /// to end. Tests can thus inspect the state in between and call Settle when they want the
        /// final one.
        /// </summary>
        public void Click(GameObject o)
        {
            Host.Click(o);
            Host.StepSeconds(0.05f);
        }

        /// <summary>Lets pop-ins and any screen transition finish.</summary>
        public void Settle(float seconds = 1.5f)
        {
            Host.StepSeconds(seconds);
            // The time is stepped before this check on purpose: straight after a click the
            // transition may not have begun, and an early check would take that for finished.
            Assert.True(Host.StepUntil(() => !Transition.ActiveSelf, 3f));
        }

        /// <summary>
        /// Levels are counted from 0 here, while the number painted on a pin is one higher: Pin(76)
        /// reads "77".
        /// </summary>
        public GameObject Pin(int level) => MapPanel.FindDeep(LevelButtonController.NamePrefix + level)!;
        public LevelButtonController PinView(int level) => Pin(level).GetComponent<LevelButtonController>()!;
        public GameObject ProfileButton(int id) => Profiles.Find(ProfileSelectionPopupBuilder.ButtonPrefix + id)!;
        public GameObject SplashButton(string name) => Splash.Find(name)!;

        /// <summary>Gives a profile progress as if it had been played: stars per level and the highest open level.</summary>
        public void Progress(int profile, int highestOpen, params int[] stars) => In(() =>
        {
            var users = UsersController.Instance!;
            // Switches profiles through the field and puts the old id back afterwards, so that
            // giving one profile progress does not change which profile is current.
            var before = users._currentProfileId;
            users._currentProfileId = profile;
            var store = UserInfo.Instance!;
            // The position in the array is the level index. Progress(3, 4, 3, 2, 1, 0) gives
            // profile 3 the stars 3, 2, 1 and 0 on levels 0 to 3 and opens everything up to index
            // 4.
            for (var i = 0; i < stars.Length; i++) store.SetLevelStarsIfNewRecord(i, stars[i]);
            store.SetHighestOpenLevel(highestOpen);
            users._currentProfileId = before;
        });

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Counts lit stars without telling which ones they are; the test of the pins checks separately
    /// that two stars light the outer pair.
    /// </summary>
    private static int LitStars(LevelButtonController pin) =>
        new[] { pin.StarImage1!, pin.StarImage2!, pin.StarImage3! }.Count(s => s.GameObject.ActiveSelf);

    [Fact]
    public void First_run_goes_through_the_profile_popup_to_the_map_and_a_later_run_straight_to_the_map()
    {
        using var dir = new TempDir();
        using (var m = new Menus(dir.Path))
        {
            Assert.Same(m.Splash, m.UI.CurrentPanel);
            m.Click(m.SplashButton(SplashPanelBuilder.PlayButtonName));
            Assert.True(m.Profiles.ActiveSelf);
            Assert.Same(m.Splash, m.UI.CurrentPanel);
            // -1 means that no profile has been chosen yet, and opening the popup must not change
            // that.
            Assert.Equal(-1, m.CurrentProfile);
            m.Settle();
            // the Back key closes the popup; play opens it again
            m.Host.PressBack();
            Assert.False(m.Profiles.ActiveSelf);
            Assert.Null(m.UI.OpenPopup);
            m.Click(m.SplashButton(SplashPanelBuilder.PlayButtonName));
            Assert.True(m.Profiles.ActiveSelf);
            m.Settle();
            // every profile is new: no badges
            Assert.All(Enumerable.Range(0, 4), id => Assert.False(m.ProfileButton(id).Find("Badge")!.ActiveSelf));

            m.Click(m.ProfileButton(2));
            // With no profile chosen before, there is nothing to switch away from, so the choice
            // is taken without a confirmation.
            Assert.False(m.Confirm.ActiveSelf);
            m.Settle();
            Assert.Same(m.MapPanel, m.UI.CurrentPanel);
            Assert.True(m.MapPanel.ActiveSelf);
            Assert.False(m.Profiles.ActiveSelf);
            Assert.Null(m.UI.OpenPopup);
            Assert.Equal(2, m.CurrentProfile);
            Assert.Equal(2, m.Host.Prefs.GetInt("LastProfileId", -1));
            // Choosing a new profile also writes its first two monsters to the preferences, under
            // keys that carry the profile's id.
            Assert.Equal("Magnet", m.Host.Prefs.GetString("U_2_Monster_1", ""));
            Assert.Equal("Fire", m.Host.Prefs.GetString("U_2_Monster_2", ""));
            Assert.True(m.In(() => m.Store.CollectionLength) >= 2);
            // a fresh profile: only the first pin is open
            Assert.True(m.PinView(0).Button!.Interactable);
            Assert.False(m.PinView(1).Button!.Interactable);
            // Saved for the second run below: three stars on level 0, and level 1 open.
            m.Progress(2, 1, 3);
        }

        // A second run on the same directory, started after the first was disposed of. Whatever it
        // shows must have come from disk.
        using (var m = new Menus(dir.Path))
        {
            m.Click(m.SplashButton(SplashPanelBuilder.PlayButtonName));
            Assert.False(m.Profiles.ActiveSelf);
            m.Settle();
            Assert.Same(m.MapPanel, m.UI.CurrentPanel);
            Assert.Equal(2, m.CurrentProfile);
            Assert.Equal(3, LitStars(m.PinView(0)));
            Assert.True(m.PinView(1).Button!.Interactable);
            Assert.False(m.PinView(2).Button!.Interactable);
        }
    }

    [Fact]
    public void Another_profile_is_taken_only_after_confirmation_and_the_map_then_shows_its_progress()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path);
        // Levels 0 to 4 get stars and index 5 is the highest open level; the badge on this
        // profile's button must then read 5.
        m.Progress(0, 5, 3, 3, 2, 1, 1);
        // With a profile already current, Play goes straight to the map and skips the popup.
        m.In(() => UsersController.Instance!.CurrentProfileId = 0);
        m.Click(m.SplashButton(SplashPanelBuilder.PlayButtonName));
        m.Settle();
        Assert.Same(m.MapPanel, m.UI.CurrentPanel);
        Assert.Equal(3, LitStars(m.PinView(0)));

        m.Click(m.MapPanel.Find(MapPanelBuilder.ProfileButtonName)!);
        m.Settle();
        Assert.True(m.Profiles.ActiveSelf);
        var badge = m.ProfileButton(0).Find("Badge")!;
        Assert.True(badge.ActiveSelf);
        Assert.Equal("5", badge.GetComponentInChildren<Label>()!.Text);
        Assert.False(m.ProfileButton(1).Find("Badge")!.ActiveSelf);

        // cancelled: nothing changes
        m.Click(m.ProfileButton(1));
        Assert.True(m.Confirm.ActiveSelf);
        Assert.False(m.Profiles.ActiveSelf);
        m.In(() => m.Confirmation.Cancel());
        m.Settle();
        Assert.Equal(0, m.CurrentProfile);
        Assert.Same(m.MapPanel, m.UI.CurrentPanel);

        // confirmed: profile 1's map, without profile 0's stars and open levels
        m.Click(m.MapPanel.Find(MapPanelBuilder.ProfileButtonName)!);
        m.Settle();
        m.Click(m.ProfileButton(1));
        // The press only asks. The profile must still be 0 here and change to 1 on Confirm.
        Assert.Equal(0, m.CurrentProfile);
        m.In(() => m.Confirmation.Confirm());
        Assert.Equal(1, m.CurrentProfile);
        Assert.Equal(1, m.Host.Prefs.GetInt("LastProfileId", -1));
        m.Settle();
        Assert.Same(m.MapPanel, m.UI.CurrentPanel);
        Assert.False(m.Game.ActiveSelf);
        Assert.Equal(0, LitStars(m.PinView(0)));
        Assert.False(m.PinView(1).Button!.Interactable);
        Assert.True(m.PinView(1).LockImage!.GameObject.ActiveSelf);

        // pressing the current profile changes at once, without asking
        m.Click(m.MapPanel.Find(MapPanelBuilder.ProfileButtonName)!);
        m.Settle();
        m.Click(m.ProfileButton(1));
        Assert.False(m.Confirm.ActiveSelf);
        m.Settle();
        Assert.Equal(1, m.CurrentProfile);
        Assert.Same(m.MapPanel, m.UI.CurrentPanel);
    }

    [Fact]
    public void Pins_show_best_stars_up_to_the_highest_open_level_and_locks_beyond_it_popping_in_one_by_one()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path);
        m.In(() => UsersController.Instance!.CurrentProfileId = 3);
        m.In(() => m.Store.AddFirstFriendsToCollection());
        m.Progress(3, 4, 3, 2, 1, 0);
        // Decides where the map opens: the road is scrolled so that pin 3 is in view.
        m.In(() => m.Store.SetLastPlayingLevel(3));
        m.In(() => m.UI.ShowPanel(m.MapPanel));
        // Stops on the very frame the map appears instead of settling, because the pop-in times
        // checked below count from that moment.
        Assert.True(m.Host.StepUntil(() => m.MapPanel.ActiveSelf, 2f));

        // open and not yet played pins start shrunk; locked ones appear 0.5 + (i - 4) x 0.2 s after opening
        Assert.Equal(1f, m.Pin(3).LocalScale.X);
        Assert.True(m.Pin(4).LocalScale.X < 0.5f);
        Assert.True(m.Pin(5).LocalScale.X < 0.5f);
        // By the formula above, pin 4 is due at 0.5 s, pin 5 at 0.7 s, pin 6 at 0.9 s and pin 20
        // at 3.7 s. The looks at 0.55, 0.85 and 1.35 s therefore each catch one more pin growing
        // while pin 20 is still waiting.
        m.Host.StepSeconds(0.55f);
        Assert.Equal(1f, m.Pin(4).LocalScale.X);
        Assert.True(m.Pin(5).LocalScale.X < 0.5f);
        m.Host.StepSeconds(0.3f);
        Assert.True(m.Pin(5).LocalScale.X > 0.5f);
        Assert.True(m.Pin(6).LocalScale.X < 0.5f);
        m.Host.StepSeconds(0.5f);
        Assert.True(m.Pin(6).LocalScale.X > 0.5f);
        Assert.True(m.Pin(20).LocalScale.X < 0.5f);

        Assert.Equal(new[] { 3, 2, 1, 0, 0 }, Enumerable.Range(0, 5).Select(i => LitStars(m.PinView(i))));
        // Two stars light the first and third images and leave the middle one dark.
        var two = m.PinView(1);
        Assert.True(two.StarImage1!.GameObject.ActiveSelf && two.StarImage3!.GameObject.ActiveSelf);
        Assert.False(two.StarImage2!.GameObject.ActiveSelf);
        for (var i = 0; i <= 4; i++)
        {
            var pin = m.PinView(i);
            Assert.True(pin.Button!.Interactable);
            Assert.False(pin.LockImage!.GameObject.ActiveSelf);
            Assert.Equal((i + 1).ToString(), pin.LevelNumberText!.Text);
            Assert.True(pin.LevelNumberText.GameObject.ActiveSelf);
        }
        // Samples the first two locked pins, one far along the road and the last one on the page.
        foreach (var i in new[] { 5, 6, 40, 76 })
        {
            var pin = m.PinView(i);
            Assert.False(pin.Button!.Interactable);
            Assert.True(pin.LockImage!.GameObject.ActiveSelf);
            Assert.False(pin.LevelNumberText!.GameObject.ActiveSelf);
            Assert.Equal(0, LitStars(pin));
        }
        // the map opened on the pin of the level played last
        Assert.InRange(m.Pin(3).Position.Y, -300f, 300f);
        // every pin is big enough to touch and reachable by name
        Assert.All(Enumerable.Range(0, 77), i => Assert.True(m.Pin(i).Size.X >= 100));

        // a tap on an open pin plays it; one on a locked pin does nothing
        m.Host.StepSeconds(16f);
        // About 17.35 s have passed since the opening, and the last pin, 76, was due at 0.5 + 72 x
        // 0.2 = 14.9 s, so waiting to pop in is no reason for a tap to be ignored.
        m.Click(m.Pin(6));
        Assert.False(m.Transition.ActiveSelf);
        m.Click(m.Pin(2));
        m.Settle();
        Assert.Same(m.Selection, m.UI.CurrentPanel);

        // with the debug switch every level is open
        m.UI.DebugOpenAllLevelsPlayerPrefs = true;
        // The switch is read when the map is shown, so the map has to be opened again for the pins
        // to change.
        m.In(() => m.UI.ShowPanel(m.MapPanel));
        m.Settle();
        Assert.True(m.PinView(76).Button!.Interactable);
        Assert.False(m.PinView(76).LockImage!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Two_pages_open_on_the_page_of_the_last_level_and_flip_behind_the_transition_without_switching_panel()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path, levels: 154);
        m.In(() => UsersController.Instance!.CurrentProfileId = 0);
        m.Progress(0, 81);
        // Level 80 is the fourth pin of the second page, since that page begins at index 77. The
        // map must therefore open on page index 1.
        m.In(() => m.Store.SetLastPlayingLevel(80));
        m.In(() => m.UI.ShowPanel(m.MapPanel));
        m.Settle();
        Assert.Equal(1, m.Map.CurrentlyActivePage);
        Assert.True(m.Map.DoublePages[1].ActiveSelf);
        Assert.False(m.Map.DoublePages[0].ActiveSelf);
        Assert.True(m.Map.PagePrevious!.GameObject.ActiveSelf);
        Assert.False(m.Map.PageNext!.GameObject.ActiveSelf);
        Assert.InRange(m.Pin(80).Position.Y, -300f, 300f);

        // flipping forward on the last page stays there, but still plays the transition
        m.In(() => m.Map.SwapPageFwd());
        Assert.True(m.Transition.ActiveSelf);
        m.Settle();
        Assert.Equal(1, m.Map.CurrentlyActivePage);
        Assert.True(m.Map.PagePrevious!.GameObject.ActiveSelf);

        m.Click(m.Map.PagePrevious!.GameObject);
        Assert.True(m.Transition.ActiveSelf);
        // The arrow goes away as soon as the flip starts, so it cannot be pressed a second time
        // during the transition.
        Assert.False(m.Map.PagePrevious!.GameObject.ActiveSelf);
        m.Settle();
        Assert.Same(m.MapPanel, m.UI.CurrentPanel);
        Assert.True(m.MapPanel.ActiveSelf);
        Assert.False(m.Splash.ActiveSelf);
        Assert.Equal(0, m.Map.CurrentlyActivePage);
        Assert.True(m.Map.DoublePages[0].ActiveSelf);
        Assert.False(m.Map.DoublePages[1].ActiveSelf);
        Assert.True(m.Map.PageNext!.GameObject.ActiveSelf);
        Assert.False(m.Map.PagePrevious!.GameObject.ActiveSelf);
        // back at the top end of the first page's road
        Assert.InRange(m.Pin(76).Position.Y, -360f, 360f);
        Assert.Equal("77", m.PinView(76).LevelNumberText!.Text);
    }

    /// <summary>
    /// Put on the selection panel to count how often the map asks it to get ready.
    /// </summary>
    private sealed class CountedPreparation : Component, IPreparedScreen
    {
        public int Prepared;
        public void Prepare() => Prepared++;
    }

    [Fact]
    public void The_map_has_the_monster_selection_get_ready_once_it_is_idle_not_when_it_opens()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path);
        m.In(() => UsersController.Instance!.CurrentProfileId = 0);
        var selection = m.In(() => m.Selection.AddComponent<CountedPreparation>());

        m.Click(m.SplashButton(SplashPanelBuilder.PlayButtonName));
        Assert.True(m.Host.StepUntil(() => m.MapPanel.ActiveSelf, 3f));
        // The map has only just appeared. Preparing now would be too early, so the count must
        // still be zero.
        Assert.Equal(0, selection.Prepared);
        // The extra 0.1 s puts the look safely past the delay. The count must then be exactly one,
        // and the selection must still be off: getting ready does not show it.
        m.Host.StepSeconds(m.Map.PrepareDelay + 0.1f);
        Assert.Equal(1, selection.Prepared);
        Assert.False(m.Selection.ActiveSelf);
    }

    [Fact]
    public void The_map_offers_the_status_popup_once_for_a_ready_monster_in_a_bad_mood()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path);
        m.In(() => UsersController.Instance!.CurrentProfileId = 0);
        m.In(() =>
        {
            var store = UserInfo.Instance!;
            store.AddFirstFriendsToCollection();
            var magnet = store.CollectedFriends.First(x => x.MonsterType == MonsterType.Magnet);
            magnet.IsReady = true;
            // The use is recorded before the clock moves on. The other way round, the monster
            // would count as just used and would have no reason to be bored.
            store.SetMonsterLastUsed(magnet);
        });
        m.Host.AdvanceDays(GameplaySettings.MonsterBoredDaysValue);

        m.Click(m.SplashButton(SplashPanelBuilder.PlayButtonName));
        // Settles for a shorter time than usual, to look at the map while the popup is still held
        // back by its delay.
        m.Settle(0.5f);
        Assert.False(m.Status.ActiveSelf);
        m.Host.StepSeconds(m.Map.StatusPopupDelay);
        Assert.True(m.Status.ActiveSelf);
        Assert.Equal(new[] { MonsterType.Magnet }, m.StatusShownFor);

        m.In(() => m.UI.ClosePopup(m.Status));
        m.In(() => m.UI.ShowPanel(m.MapPanel));
        // Waits through a whole delay and a second more, so a repeated offer would have had time
        // to appear.
        m.Settle(m.Map.StatusPopupDelay + 1f);
        Assert.False(m.Status.ActiveSelf);
        Assert.Single(m.StatusShownFor);
    }

    [Fact]
    public void The_home_button_leads_from_the_map_back_to_the_splash_where_settings_and_profiles_are()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path);
        m.In(() => UsersController.Instance.CurrentProfileId = 0);
        m.Click(m.SplashButton(SplashPanelBuilder.PlayButtonName));
        m.Settle();
        Assert.Same(m.MapPanel, m.UI.CurrentPanel);
        // the Back key still does nothing on the map
        m.Host.PressBack();
        m.Settle(0.2f);
        Assert.Same(m.MapPanel, m.UI.CurrentPanel);

        m.Click(m.MapPanel.Find(MapPanelBuilder.HomeButtonName)!);
        // behind the transition, like every panel switch
        Assert.True(m.Transition.ActiveSelf);
        // While the transition covers the screen the map is still the current panel; the switch to
        // the splash happens behind it.
        Assert.Same(m.MapPanel, m.UI.CurrentPanel);
        m.Settle();
        Assert.Same(m.Splash, m.UI.CurrentPanel);
        Assert.False(m.MapPanel.ActiveSelf);

        m.Click(m.SplashButton(SplashPanelBuilder.SettingsButtonName));
        Assert.Same(m.Settings, m.UI.OpenPopup);
        m.In(() => m.UI.ClosePopup(m.Settings));
        m.Click(m.SplashButton(SplashPanelBuilder.ProfileButtonName));
        Assert.Same(m.Profiles, m.UI.OpenPopup);
        m.In(() => m.UI.ClosePopup(m.Profiles));
        m.Click(m.SplashButton(SplashPanelBuilder.PlayButtonName));
        m.Settle();
        Assert.Same(m.MapPanel, m.UI.CurrentPanel);
    }

    /// <summary>A rectangle of an object in canvas space (no rotation on the map).</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(GameObject o)
    {
        // Corners 0 and 2 lie opposite each other, so their minimum and maximum span the
        // rectangle. With a rotated object two corners would not be enough.
        Span<Vector2> c = stackalloc Vector2[4];
        o.GetWorldCorners(c);
        return (Vector2.Min(c[0], c[2]), Vector2.Max(c[0], c[2]));
    }

    [Fact]
    public void No_pin_of_either_page_ever_scrolls_under_a_button_that_stays_on_the_screen()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path, levels: 154);
        m.In(() => UsersController.Instance.CurrentProfileId = 0);
        m.In(() => m.UI.ShowPanel(m.MapPanel));
        m.Settle();
        // Names that are not found are dropped without a word, so the count below makes sure the
        // test still has buttons to check against.
        var fixedButtons = new[]
        {
            MapPanelBuilder.ProfileButtonName, MapPanelBuilder.HomeButtonName, MapPanelBuilder.MiniGameButtonName,
            MapPanelBuilder.NextPageButtonName, MapPanelBuilder.PreviousPageButtonName,
        }.Select(n => m.MapPanel.Find(n)).OfType<GameObject>().ToList();
        Assert.True(fixedButtons.Count >= 4);
        var scroll = m.Map.MapScroll!;
        var checkedPins = 0;
        for (var page = 0; page < 2; page++)
        {
            m.In(() =>
            {
                // Flips the page directly, without the transition. PageToSwap has to be set first,
                // because SwapInternal takes no argument and goes by it.
                m.Map.PageToSwap = page;
                m.Map.SwapInternal();
            });
            // Collected anew for each page, because the arrows differ: the first page shows the
            // one forward and the last page the one back.
            var shown = fixedButtons.Where(b => b.ActiveInHierarchy).Select(Bounds).ToList();
            for (var i = page * UIMapController.PinsPerPage; i < (page + 1) * UIMapController.PinsPerPage; i++)
            {
                // the ring around the newest open pin is the widest part of a pin
                var ring = m.Pin(i).Find("Current")!;
                // The pin is measured at both ends of the scroll. Its path between them is
                // straight, so the box around the two positions covers every place it can reach.
                m.In(() => scroll.NormalizedPosition = Vector2.Zero);
                var top = Bounds(ring);
                m.In(() => scroll.NormalizedPosition = Vector2.One);
                var bottom = Bounds(ring);
                // the band the pin sweeps through from one end of the scroll to the other
                var sweptMin = Vector2.Min(top.Min, bottom.Min);
                var sweptMax = Vector2.Max(top.Max, bottom.Max);
                foreach (var (min, max) in shown)
                {
                    // The comparisons are strict: a pin that only touches the edge of a button
                    // passes.
                    var overlaps = sweptMin.X < max.X && min.X < sweptMax.X && sweptMin.Y < max.Y && min.Y < sweptMax.Y;
                    Assert.False(overlaps, $"pin {i + 1} passes under the button at {min}..{max}");
                }
                checkedPins++;
            }
        }
        // Two pages of 77 pins; guards against loops that quietly check fewer.
        Assert.Equal(154, checkedPins);
    }

    [Fact]
    public void Locked_pins_that_a_scroll_brings_into_view_pop_in_at_once()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path);
        m.In(() => UsersController.Instance.CurrentProfileId = 0);
        m.In(() => m.UI.ShowPanel(m.MapPanel));
        m.Settle(1f);
        var scroll = m.Map.MapScroll!;
        var view = Bounds(scroll.Viewport!);
        // Looks only at the height, as the road scrolls up and down. A pin showing by any part of
        // itself counts as in view.
        bool InView(int i)
        {
            var (min, max) = Bounds(m.Pin(i));
            return max.Y > view.Min.Y && min.Y < view.Max.Y;
        }
        // the pins on the screen at the opening keep their own pace
        var atOpening = Enumerable.Range(0, UIMapController.PinsPerPage).Where(InView).ToHashSet();
        var cameIntoView = new Dictionary<int, float>();
        var late = new List<string>();
        // Runs after each frame and notes when a pin first came into view. A pin first seen at 5 s
        // must have reached full size by any frame after 6 s in which it is in view. The time
        // noted is kept if the pin leaves and returns.
        void Watch()
        {
            var now = m.Host.Scene.Time.Time;
            for (var i = 0; i < UIMapController.PinsPerPage; i++)
            {
                if (atOpening.Contains(i) || !InView(i)) continue;
                if (!cameIntoView.TryGetValue(i, out var since)) cameIntoView[i] = since = now;
                if (now - since > 1f && m.Pin(i).LocalScale.X != 1f) late.Add($"pin {i + 1}, {now - since:0.00} s in view");
            }
        }

        // a child drags the road down slowly to look at the levels further on, then flicks it on
        foreach (var (frames, length) in new[] { (30, 600f), (6, 100f) })
        {
            m.Host.PointerDown(new Vector2(0, 300));
            for (var f = 1; f <= frames; f++)
            {
                // Moves the pointer evenly downwards: 600 units in 30 frames is 20 a frame for the
                // slow drag, and 100 units in 6 frames is about 17 a frame for the flick.
                m.Host.Scene.Input.PointerPosition = HeadlessHost.CanvasToScreen(new Vector2(0, 300 - length * f / frames));
                m.Host.Step();
                Watch();
            }
            m.Host.PointerUp();
            // until the glide has ended and a second more
            for (var f = 0; f < 600 && (f < 60 || scroll.Velocity != Vector2.Zero); f++)
            {
                m.Host.Step();
                Watch();
            }
        }
        // The glide loop gives up after 600 frames, so this check is what catches a road that
        // never comes to rest.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // Shows that the scroll really went far up the road; without that, an empty list of late
        // pins would prove nothing.
        Assert.Contains(cameIntoView.Keys, i => i >= 30);
        Assert.Empty(late);
        // the pins further up the road, never in view, still wait for their turn
        var above = cameIntoView.Keys.Max() + 1;
        Assert.True(above < UIMapController.PinsPerPage - 5, "the view reached the end of the road");
        // Being scrolled past is what hurries a pin. Those beyond the furthest one seen must still
        // be small, or the map has simply popped in everything.
        Assert.All(Enumerable.Range(above, UIMapController.PinsPerPage - above), i => Assert.True(m.Pin(i).LocalScale.X < 0.5f));
    }

    /// <summary>The tiles of a map page, top to bottom.</summary>
    private static List<Image> TilesOf(GameObject page) => page.Children.Where(c => c.Name.StartsWith(MapPanelBuilder.TilePrefix, StringComparison.Ordinal))
        .Select(c => c.GetComponent<Image>()!).ToList();

    /// <summary>A picture's rows as RGBA.</summary>
    private static byte[][] Rows(string file)
    {
        // Asks for four bytes a pixel whatever the file holds, so a row is width x 4 bytes and
        // rows of different pictures can be compared byte by byte.
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var stride = image.Width * 4;
        return Enumerable.Range(0, image.Height).Select(y => image.Data.AsSpan(y * stride, stride).ToArray()).ToArray();
    }

    [Fact]
    public void Each_map_page_is_drawn_by_its_tiles_from_top_to_bottom_without_a_gap_or_a_seam()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path, levels: 154);
        Assert.Equal(2, m.Map.DoublePages.Count);
        foreach (var page in m.Map.DoublePages)
        {
            // the page itself draws nothing, but takes the touches: dragging anywhere scrolls
            var own = page.GetComponent<Image>()!;
            Assert.True(own.RaycastTarget);
            // Fully transparent, because the tiles cover the whole page. The image is still needed
            // as a target for touches.
            Assert.Equal(0f, own.Color.A);
            var edge = page.LocalRect;
            var tiles = TilesOf(page);
            Assert.True(tiles.Count >= 8, $"{page.Name} has {tiles.Count} tiles");
            // each tile: the band of the page it draws (page units, y up) and the page row its picture's top row is
            var bands = new List<(float Top, float Bottom, int FirstRow, byte[][] Rows)>();
            foreach (var tile in tiles)
            {
                // The tiles let touches through to the page behind them, so that a drag begun on a
                // tile scrolls as well.
                Assert.False(tile.RaycastTarget);
                var band = Zorbalex.Platform.Rendering.Visibility.Bounds(tile.GameObject.LocalRect, tile.GameObject.LocalMatrix);
                var picture = tile.Sprite!;
                var uv = tile.UvRect;
                // at a pixel a unit, like the page it was cut from
                Assert.Equal(band.Height, uv.Height * picture.Height, 3);
                // The v coordinate runs upwards and picture rows run downwards, hence the 1 minus.
                // With 400 rows and a YMax of 0.99, reading starts 4 rows below the picture's top.
                var topInPicture = (1 - uv.YMax) * picture.Height;
                var bottomInPicture = (1 - uv.Y) * picture.Height;
                // filtering reads half a pixel either side of where it samples: within the picture, but at the page's own edges
                if (band.YMax < edge.YMax) Assert.True(topInPicture >= 0.5f - 1e-3f, $"{tile.GameObject.Name} reads above its picture");
                if (band.Y > edge.Y) Assert.True(bottomInPicture <= picture.Height - 0.5f + 1e-3f, $"{tile.GameObject.Name} reads below its picture");
                // Takes the distance from the page's top to the band and subtracts the rows
                // skipped in the picture. A band starting 400 units down that reads from row 1 has
                // its picture's top at page row 399. It must be a whole number for the rows to
                // line up.
                var firstRow = edge.YMax - band.YMax - topInPicture;
                Assert.Equal(MathF.Round(firstRow), firstRow, 3);
                bands.Add((band.YMax, band.Y, (int)MathF.Round(firstRow), Rows(picture.FilePath!)));
            }
            // The first band has to start at the page's top edge and the last has to end at its
            // bottom edge; the loop below closes the joins in between.
            Assert.Equal(edge.YMax, bands[0].Top, 3);
            Assert.Equal(edge.Y, bands[^1].Bottom, 3);
            for (var i = 1; i < bands.Count; i++)
            {
                var (above, below) = (bands[i - 1], bands[i]);
                // the bands meet, at most a row over one another
                Assert.InRange(above.Bottom - below.Top, -1f - 1e-3f, 1e-3f);
                // and the rows both pictures hold are the same rows of the page
                var shared = 0;
                // Walks the rows that both pictures contain. If the upper one holds page rows 0 to
                // 400 and the lower one begins at 399, rows 399 and 400 are compared and shared
                // ends at 2.
                for (var row = below.FirstRow; row < above.FirstRow + above.Rows.Length; row++, shared++)
                    Assert.Equal(above.Rows[row - above.FirstRow], below.Rows[row - below.FirstRow]);
                Assert.True(shared > 0, $"tiles {i - 1} and {i} of {page.Name} share no row to filter across their join");
            }
        }
    }

    /// <summary>The tiles whose band comes within a tile's height (400 units) of the map's view.</summary>
    private static HashSet<string> NearView(Menus m, GameObject page)
    {
        // Works from the positions at the moment of the call, so it has to be asked again whenever
        // the road has moved.
        var view = Bounds(m.Map.MapScroll!.Viewport!);
        return TilesOf(page).Where(t =>
        {
            var (min, max) = Bounds(t.GameObject);
            return max.Y >= view.Min.Y - 400 && min.Y <= view.Max.Y + 400;
        }).Select(t => t.Sprite!.Path).ToHashSet();
    }

    [Fact]
    public void The_map_asks_only_for_the_tiles_near_the_view_it_opens_at_and_scrolls_to_and_draws_only_those_in_it()
    {
        using var dir = new TempDir();
        using var m = new Menus(dir.Path);
        m.In(() =>
        {
            UsersController.Instance.CurrentProfileId = 0;
            // the road's middle: the map opens scrolled to its pin
            UserInfo.Instance.SetLastPlayingLevel(40);
        });
        var page = m.Map.DoublePages[0];
        var tiles = TilesOf(page);
        var asked = new HashSet<string>();
        // Hooked up before the map is shown, so that requests made behind the transition are noted
        // too. Pictures that are not tiles of this page are ignored.
        m.Host.Content.PictureFound = t =>
        {
            if (tiles.Any(i => i.Sprite == t)) asked.Add(t.Path);
        };

        m.In(() => m.UI.ShowPanel(m.MapPanel));
        // under the curtain: the map stands where it opens, and those of its tiles near the view are asked for
        Assert.False(m.MapPanel.ActiveSelf);
        var atOpening = NearView(m, page);
        Assert.InRange(atOpening.Count, 2, 5);
        // Compared in sorted order, because sets keep no useful order. Equality rules out both a
        // missing tile and a needless one.
        Assert.Equal(atOpening.Order(), asked.Order());
        m.Settle();
        Assert.True(m.MapPanel.ActiveSelf);
        Assert.Equal(atOpening.Order(), asked.Order());

        // scrolled to the top of the page: the tiles near it are asked for as they come near, no others
        var scroll = m.Map.MapScroll!;
        var seen = new HashSet<string>(atOpening);
        for (var f = 0; f < 60; f++)
        {
            // A position of 0 is the top of the page. Steps of 0.02 over 60 frames could cover
            // 1.2, more than the whole range, so the scroll reaches the top from wherever it
            // began.
            m.In(() => scroll.NormalizedPosition = new Vector2(0, MathF.Max(0, scroll.NormalizedPosition.Y - 0.02f)));
            m.Host.Step();
            // The tiles near the view are added before the comparison, so a tile may be asked for
            // in the same frame in which it comes near, but not sooner.
            seen.UnionWith(NearView(m, page));
            Assert.Subset(seen, asked);
        }
        Assert.Equal(0f, scroll.NormalizedPosition.Y);
        Assert.Equal(seen.Order(), asked.Order());
        // Keeps the test meaningful: if the scroll had brought every tile near, asking for all of
        // them would have passed unnoticed.
        Assert.True(asked.Count < tiles.Count, "every tile was asked for");

        // what is drawn: the tiles in the view, not those switched on ahead of it
        var list = new Zorbalex.Platform.Rendering.DrawList();
        m.Host.CollectFrame(list);
        // The frame holds the whole screen, so only the draws whose image is one of this page's
        // tiles are kept.
        var drawn = list.Items.ToArray().Where(c => c.Image != null && tiles.Contains(c.Image)).Select(c => c.Image!.Sprite!.Path).ToHashSet();
        var view = Bounds(scroll.Viewport!);
        // Unlike NearView this allows no margin: a tile has to overlap the view itself to be
        // drawn.
        var inView = tiles.Where(t =>
        {
            var (min, max) = Bounds(t.GameObject);
            return max.Y > view.Min.Y && min.Y < view.Max.Y;
        }).Select(t => t.Sprite!.Path).ToHashSet();
        Assert.Equal(inView.Order(), drawn.Order());
        Assert.True(NearView(m, page).Count > inView.Count, "no tile was switched on ahead of the view");
    }

    [Fact]
    public void A_map_page_missing_a_tile_shows_its_own_colour_there_and_still_scrolls()
    {
        // the real content, linked, without one tile of the first page
        var shipped = ContentLoader.FindContentRoot()!;
        // The copy is put together in a directory of its own, so the shipped content loses
        // nothing.
        using var content = new TempDir();
        var missing = Path.Combine("shared", "UI", "Map", "Page_1", "Tile_3.png");
        void Link(string rel)
        {
            var from = Path.Combine(shipped, rel);
            var to = Path.Combine(content.Path, rel);
            if (rel == missing) return;
            // Anything that is not a folder on the way to the missing tile is linked whole. The
            // folders on that way, from "shared" down to "Page_1", are created for real and their
            // entries handled one by one, since a link to any of them would bring the tile back.
            // The separator keeps a name that is only the beginning of another from matching.
            if (!missing.StartsWith(rel + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                File.CreateSymbolicLink(to, from);
                return;
            }
            Directory.CreateDirectory(to);
            foreach (var entry in Directory.EnumerateFileSystemEntries(from)) Link(Path.GetRelativePath(shipped, entry));
        }
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped)) Link(Path.GetRelativePath(shipped, entry));

        using var dir = new TempDir();
        using var m = new Menus(dir.Path, content: content.Path);
        var page = m.Map.DoublePages[0];
        var own = page.GetComponent<Image>()!;
        // With a tile missing, the page paints its own colour instead of being transparent, so the
        // hole shows this green and not whatever lies behind the map.
        Assert.Equal(Color.FromHex("#bfe8a0"), own.Color);
        Assert.True(own.RaycastTarget);
        var tiles = TilesOf(page);
        Assert.Null(tiles[3].Sprite);
        // The tile without a picture is switched off, so that it draws nothing over the page's
        // colour.
        Assert.False(tiles[3].GameObject.ActiveSelf);
        Assert.All(tiles.Where((_, i) => i != 3), t => Assert.NotNull(t.Sprite));

        m.In(() => UsersController.Instance.CurrentProfileId = 0);
        m.In(() => m.UI.ShowPanel(m.MapPanel));
        m.Settle();
        var scroll = m.Map.MapScroll!;
        var before = scroll.Content!.LocalPosition.Y;
        m.Host.PointerDown(new Vector2(0, 300));
        for (var f = 1; f <= 20; f++)
        {
            // Drags down 20 units a frame for 20 frames, 400 in all.
            m.Host.Scene.Input.PointerPosition = HeadlessHost.CanvasToScreen(new Vector2(0, 300 - 20 * f));
            m.Host.Step();
        }
        m.Host.PointerUp();
        Assert.True(scroll.Content.LocalPosition.Y != before, "a drag on the page did not scroll it");
    }
}
