using System.Globalization;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Storage;

namespace Zorbalex.Game.Access;

/// <summary>How fast a segment's countdown runs out.</summary>
public enum Pace
{
    /// <summary>The level's own segment times.</summary>
    Normal = 0,
    /// <summary>Every segment time × 1.5.</summary>
    Slower = 1,
    /// <summary>Every segment time × 2.</summary>
    Slowest = 2,
    /// <summary>No countdown: the timer is hidden and a segment never times out.</summary>
    Practice = 3,
}

/// <summary>Whether what the monster says is also written under it.</summary>
public enum CaptionMode
{
    /// <summary>Captions while the sound is off, none while it is on.</summary>
    WhenMuted = 0,
    On = 1,
    Off = 2,
}

/// <summary>
/// The current profile's ways of playing for children who need them: the pace of the countdown, picking stones by
/// tapping, captions, one-switch scanning, shapes as well as colours, bigger
/// stones and calm motion. Each is stored per profile next to its progress ("U_" + profile + "_" +
/// name); a profile that never changed one plays the game as it always was. Read again whenever the profile changes.
/// </summary>
[Needs(typeof(UsersController), typeof(UserInfo))]
public sealed class AccessSettings : Component
{
    public static AccessSettings Instance => Scene.CurrentInstance<AccessSettings>();

    public const string PaceKey = "Pace";
    public const string TapToFeedKey = "TapToFeed";
    public const string CaptionsKey = "Captions";
    public const string SwitchScanKey = "SwitchScan";
    public const string ShapesTooKey = "ShapesToo";
    public const string LargeStonesKey = "LargeStones";
    public const string ReducedMotionKey = "ReducedMotion";
    /// <summary>How much bigger a letter marked by colour is drawn when shapes are asked for too.</summary>
    public const float MarkedLetterScale = 1.3f;
    /// <summary>The scanning steps a profile can choose, in seconds.</summary>
    public static readonly int[] ScanChoices = { 2, 4 };

    /// <summary>The stored names, for tests and tools that prepare a profile.</summary>
    public static readonly string[] KeyNamesInOrder = { PaceKey, TapToFeedKey, CaptionsKey, SwitchScanKey, ShapesTooKey, LargeStonesKey, ReducedMotionKey };

    private int _loadedFor = int.MinValue;
    private Pace _pace;
    private bool _tapToFeed;
    private CaptionMode _captions;
    private int _scanSeconds;
    private bool _shapesToo;
    private bool _largeStones;
    private bool _reducedMotion;

    private PreferenceStore Prefs => Scene.Prefs;

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    /// <summary>The stored key of a setting for a profile.</summary>
    public static string Key(string name, int profileId) =>
        "U_" + profileId.ToString(CultureInfo.InvariantCulture) + "_" + name;

    public Pace Pace
    {
        get
        {
            Load();
            return _pace;
        }
        set => Store(PaceKey, (int)value, ref _pace, value);
    }

    /// <summary>A tap on a stone picks it, a tap on the monster feeds it (dragging works as well).</summary>
    public bool TapToFeed
    {
        get
        {
            Load();
            return _tapToFeed;
        }
        set => Store(TapToFeedKey, value ? 1 : 0, ref _tapToFeed, value);
    }

    public CaptionMode Captions
    {
        get
        {
            Load();
            return _captions;
        }
        set => Store(CaptionsKey, (int)value, ref _captions, value);
    }

    /// <summary>One-switch scanning: the keyboard focus steps on by itself every so many seconds; 0 when off.</summary>
    public int ScanSeconds
    {
        get
        {
            Load();
            return _scanSeconds;
        }
        set
        {
            var seconds = Array.IndexOf(ScanChoices, value) >= 0 ? value : 0;
            Store(SwitchScanKey, seconds, ref _scanSeconds, seconds);
        }
    }

    /// <summary>What is told by colour is told by shape as well: the wanted letter of a word stays bigger.</summary>
    public bool ShapesToo
    {
        get
        {
            Load();
            return _shapesToo;
        }
        set => Store(ShapesTooKey, value ? 1 : 0, ref _shapesToo, value);
    }

    /// <summary>Stones and their touch areas grow as far as the field allows (<see cref="Access.LargeStones"/>).</summary>
    public bool LargeStones
    {
        get
        {
            Load();
            return _largeStones;
        }
        set => Store(LargeStonesKey, value ? 1 : 0, ref _largeStones, value);
    }

    /// <summary>Calm motion: no camera zoom, no flash; pop-ins and pop-outs fade instead of bouncing.</summary>
    public bool ReducedMotion
    {
        get
        {
            Load();
            return _reducedMotion;
        }
        set => Store(ReducedMotionKey, value ? 1 : 0, ref _reducedMotion, value);
    }

    /// <summary>Whether the scene's profile asked for calm motion; a scene without the settings moves as always.</summary>
    public static bool IsCalm(Scene? scene) => scene != null && scene.TryGetInstance<AccessSettings>(out var a) && a.ReducedMotion;

    /// <summary>Whether captions show now: on, or by default while the sound is off.</summary>
    public bool ShowsCaptions => Captions switch
    {
        CaptionMode.On => true,
        CaptionMode.Off => false,
        _ => !UserInfo.Instance.IsSoundEnable(),
    };

    /// <summary>What a segment time becomes at the current pace; practice keeps it (the countdown does not end it).</summary>
    public float SegmentTimeFor(float levelTime) => Pace switch
    {
        Pace.Slower => levelTime * 1.5f,
        Pace.Slowest => levelTime * 2f,
        _ => levelTime,
    };

    public bool IsPractice => Pace == Pace.Practice;

    /// <summary>
    /// The profile whose settings are read and changed instead of the one playing: the parents' corner sets it while
    /// its page shows another profile, and clears it (none) when the page goes.
    /// </summary>
    public int? ShownProfile
    {
        get => _shownProfile;
        set
        {
            if (_shownProfile == value) return;
            _shownProfile = value;
            _loadedFor = int.MinValue;
        }
    }

    private int? _shownProfile;

    private int Profile => _shownProfile ?? UsersController.Instance.CurrentProfileId;

    private void Load()
    {
        var profile = Profile;
        if (profile == _loadedFor) return;
        _loadedFor = profile;
        _pace = (Pace)Read(PaceKey, profile, 0, (int)Pace.Practice);
        _tapToFeed = Read(TapToFeedKey, profile, 0, 1) == 1;
        _captions = (CaptionMode)Read(CaptionsKey, profile, 0, (int)CaptionMode.Off);
        _scanSeconds = Read(SwitchScanKey, profile, 0, ScanChoices[^1]);
        if (_scanSeconds != 0 && Array.IndexOf(ScanChoices, _scanSeconds) < 0) _scanSeconds = 0;
        _shapesToo = Read(ShapesTooKey, profile, 0, 1) == 1;
        _largeStones = Read(LargeStonesKey, profile, 0, 1) == 1;
        _reducedMotion = Read(ReducedMotionKey, profile, 0, 1) == 1;
    }

    /// <summary>A stored setting; one outside its values (a damaged file) is the default, said once in the log.</summary>
    private int Read(string name, int profile, int min, int max)
    {
        var key = Key(name, profile);
        var value = Prefs.GetInt(key, 0);
        if (value >= min && value <= max) return value;
        Scene.Log.Write($"Setting '{key}' is {value.ToString(CultureInfo.InvariantCulture)}, not {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; {min.ToString(CultureInfo.InvariantCulture)} is used.");
        return min;
    }

    private void Store<T>(string name, int stored, ref T field, T value)
    {
        Load();
        field = value;
        var profile = Profile;
        // no profile yet: the choice holds for this run and is not written under profile -1
        if (profile >= 0) Prefs.SetInt(Key(name, profile), stored);
        Changed?.Invoke();
    }

    /// <summary>Called after any setting changed (the settings page redraws its choices).</summary>
    public event Action? Changed;
}
