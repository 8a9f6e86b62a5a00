using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// A booster stone: a stone in every respect, with the booster's picture in place of a letter. It fires when the
/// monster eats it or when it meets another stone during a drag (see <see cref="BoosterEffects"/>).
/// </summary>
public sealed class BoosterController : LetterController
{
    /// <summary>The value every booster stone's definition carries.</summary>
    public const string LetterName = "Booster";

    /// <summary>The kind's asset: pictures, sound, kind and effect template.</summary>
    public Booster? Model;

    public BoosterType Kind => Model?.Type ?? BoosterType.NONE;

    /// <summary>A stone of the booster <paramref name="model"/> with the route and timing of <paramref name="stone"/>.</summary>
    public void Init(Stone stone, Booster model, Vector2 position, int spawnId)
    {
        Model = model;
        base.Init(Stone.CreateBooster(stone), position, spawnId);
        if (OutlineImage != null) OutlineImage.Sprite = model.SelectedIcon;
        if (MainImage != null) MainImage.Sprite = model.Icon;
    }

    /// <summary>The booster's own sound, at full volume.</summary>
    public void PlaySound()
    {
        if (Model?.Sound != null) Sfx.Play(Model.Sound, 1f, 1f);
    }

    // A booster shows no letter: its picture says what it is.
    protected override void ShowValue(Stone stone)
    {
        if (Text != null) Text.Text = "";
        if (CharSpot == null) return;
        CharSpot.Sprite = null;
        CharSpot.Enabled = false;
    }

    protected override void RestoreText(Stone stone)
    {
        if (Text != null) Text.Text = "";
    }

    // The picture keeps its own colours; the glow ring around it shows only while it is held.
    protected override Color MainColour(bool selected) => Color.White;

    protected override Color OutlineColour(bool selected) => selected ? Color.White : new Color(1, 1, 1, 0);
}
