using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;

namespace Zorbalex.Game.Progress;

/// <summary>Knows which profile (0 to 3) is playing; -1 until one has been chosen.</summary>
[Needs(typeof(UserInfo))]
public sealed class UsersController : Component
{
    public static UsersController Instance => Scene.CurrentInstance<UsersController>();

    public const int ProfileCount = 4;

    /// <summary>One picture per profile, by profile number.</summary>
    public Texture?[] ProfileSprites = new Texture?[ProfileCount];

    internal int _currentProfileId = -1;

    protected override void Awake() => Scene.SetInstance(this);

    protected override void Start() => _ = CurrentProfileId;

    protected override void OnDestroy() => Scene.ClearInstance(this);

    public int CurrentProfileId
    {
        get
        {
            if (_currentProfileId != -1) return _currentProfileId;
            _currentProfileId = UserInfo.Instance.GetLastProfileId();
            return _currentProfileId;
        }
        set
        {
            _currentProfileId = value;
            UserInfo.Instance.SetLastProfileId(value);
        }
    }

    /// <summary>The picture of the current profile; none while no profile is chosen.</summary>
    public Texture? CurrentProfileSprite
    {
        get
        {
            var id = CurrentProfileId;
            return id >= 0 && id < ProfileSprites.Length ? ProfileSprites[id] : null;
        }
    }
}
