using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The content of each booster kind: its stone picture "Gameplay/Boosters/NAME", the glow ring "NAME_Selected", its
/// sound, and the effect template that shows on the stone it acts on; also the booster stone's own template.
/// </summary>
public static class BoosterAssets
{
    public const string StonePath = "Gameplay/Boosters/BoosterStone";
    public const string EffectFolder = "Gameplay/BoosterEffects/";
    public const string EffectPictures = "Gameplay/Boosters/Effects/";
    public const string SoundFolder = "Sounds/Effects/";

    /// <summary>The sound of each kind, by <see cref="BoosterType"/> value.</summary>
    public static readonly string[] SoundNames = { "Freeze", "Fire", "Block", "Magnet", "Slow", "Reveal", "Bonus", "Shield" };

    /// <summary>Seconds an effect picture plays for by itself (the burning flame); 0 stays with its stone.</summary>
    private static readonly float[] EffectLife = { 1.2f, 1.2f, 1.2f, 0, 0, 0, 1.2f, 0 };

    public static void RegisterAll(ContentLoader content)
    {
        content.RegisterTemplate(StonePath, () => BuildStone(content));
        for (var i = 0; i < Booster.BoosterNames.Length; i++)
        {
            var k = i;
            content.RegisterTemplate(EffectFolder + Booster.BoosterNames[k], () => BuildEffect(content, k));
        }
    }

    /// <summary>The asset of a kind, or none when its stone picture is missing (the stone is then left out).</summary>
    public static Booster? Load(ContentLoader content, BoosterType type)
    {
        var path = Booster.ResourcePath(type);
        if (path == null) return null;
        var icon = content.LoadTexture(path, quiet: true);
        if (icon == null) return null;
        var i = (int)type;
        return new Booster
        {
            Type = type,
            Icon = icon,
            SelectedIcon = content.LoadTexture(path + "_Selected", quiet: true),
            Sound = content.LoadClip(SoundFolder + SoundNames[i], quiet: true),
            EffectOnLetterPrefab = content.LoadTemplate(EffectFolder + Booster.BoosterNames[i], quiet: true),
        };
    }

    /// <summary>What of a kind's content is missing: resource paths, none when it is whole.</summary>
    public static IEnumerable<string> Missing(ContentLoader content, BoosterType type)
    {
        var path = Booster.ResourcePath(type);
        if (path == null) yield break;
        var name = Booster.BoosterNames[(int)type];
        if (content.LoadTexture(path, quiet: true) == null) yield return path;
        if (content.LoadTexture(path + "_Selected", quiet: true) == null) yield return path + "_Selected";
        if (content.LoadTexture(EffectPictures + name, quiet: true) == null) yield return EffectPictures + name;
        var sound = SoundFolder + SoundNames[(int)type];
        if (content.LoadClip(sound, quiet: true) == null) yield return sound;
    }

    /// <summary>A stone of set 1 with a booster's controller; its pictures are the kind's, set when it is made.</summary>
    public static GameObject BuildStone(ContentLoader content)
    {
        var root = GameplayTemplates.BuildStone<BoosterController>(content, 1, "BoosterStone");
        // The booster picture has its own outline and shading: the letter stone's shadow alone stays.
        return root;
    }

    /// <summary>The effect picture of a kind, gently pulsing; the short ones remove themselves.</summary>
    public static GameObject BuildEffect(ContentLoader content, int kind)
    {
        var name = Booster.BoosterNames[kind];
        var root = GameObject.CreateDetached(name + "_Effect");
        root.Place(Vector2.Zero, new Vector2(170, 170));
        var image = root.AddComponent<Image>();
        image.Sprite = content.LoadTexture(EffectPictures + name, quiet: true);
        image.RaycastTarget = false;
        root.AddComponent<EffectPulse>();
        if (EffectLife[kind] > 0) root.AddComponent<AutoDestroy>().Seconds = EffectLife[kind];
        return root;
    }
}

/// <summary>An effect picture that breathes a little while it shows, so that it reads as something going on.</summary>
public sealed class EffectPulse : Component
{
    public float Amount = 0.06f;
    public float Speed = 5f;
    private float _t;
    private Vector2 _base = Vector2.One;

    protected override void Start() => _base = GameObject.LocalScale;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        GameObject.LocalScale = _base * (1f + Amount * MathF.Sin(_t * Speed));
    }
}
