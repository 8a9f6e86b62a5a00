using Zorbalex.Game.Access;
using Zorbalex.Game.Content;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// Makes what a segment plays with: its stones, each in a holder at its spawn point (taken from the segment's list
/// when it has none of its own), and the monster of the current look.
/// </summary>
public sealed class SegmentBuilder
{
    private readonly GameplayController _gc;
    private readonly List<int> _free = new();

    public SegmentBuilder(GameplayController gc) => _gc = gc;

    /// <summary>Creates the stones of <paramref name="segment"/>, last stone first; a stone that fails is left out and logged.</summary>
    public void CreateLetters(Segment segment)
    {
        _free.Clear();
        _free.AddRange(segment.FreeSpawnIds());
        for (var s = segment.Stones.Length - 1; s >= 0; s--)
        {
            var stone = segment.Stones[s];
            try
            {
                CreateStone(stone);
            }
            catch (Exception e)
            {
                _gc.Log.Write($"Stone '{stone.Value}' could not be created: {e.Message}");
            }
        }
    }

    private void CreateStone(Stone stone)
    {
        var random = _gc.Random;
        var c = stone.ChanceToShow;
        if (c > 0 && c < 100 && c > 100 * random.Value) return;
        GameObject? location = null;
        var own = stone.SpawnIds;
        if (own.Length > 0)
        {
            location = LocationOf(own[0]);
        }
        else if (_free.Count > 0)
        {
            var k = random.Range(0, _free.Count);
            var id = _free[k];
            _free.RemoveAt(k);
            location = LocationOf(id);
            // The cached empty list keeps the stone on the random path at the next replay.
            stone.SpawnId = "";
        }
        if (location == null) return;
        var value = (stone.Value ?? "").Trim().ToLowerInvariant();
        if (value == Stone.MonsterBoosterKeyword)
        {
            // The monster's own booster comes only with a ready monster.
            var monster = _gc.CurrentMonster;
            if (monster != null && monster.IsReady && monster.Booster != BoosterType.NONE) CreateBooster(monster.Booster, stone, location);
            return;
        }
        var kind = Booster.ToEnum(stone.Value);
        if (kind != BoosterType.NONE)
        {
            CreateBooster(kind, stone, location);
            return;
        }
        CreateLetter(stone, location);
    }

    /// <summary>A holder "Booster Stone" at the spawn point with a copy of the booster template, showing the kind's asset.</summary>
    public BoosterController? CreateBooster(BoosterType kind, Stone stone, GameObject location)
    {
        var gc = _gc;
        if (gc.BoosterPrefab == null || gc.LettersPanel == null) return null;
        var model = BoosterAssets.Load(gc.Scene.Content, kind) ??
                    throw new InvalidOperationException($"the booster asset '{Booster.ResourcePath(kind)}' is missing");
        var spawn = location.GetComponent<LetterSpawn>();
        var position = PlayField.Of(location);
        var holder = new GameObject("Booster Stone", gc.LettersPanel);
        holder.Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        holder.Position = position;
        holder.AddComponent<LetterTouchController>();
        var copy = gc.Scene.Instantiate(gc.BoosterPrefab, holder);
        copy.Position = gc.LauncherPoint;
        var booster = copy.GetComponent<BoosterController>();
        booster?.Init(stone, model, position, spawn?.Id ?? 0);
        return booster;
    }

    /// <summary>A holder "Letter Stone" at the spawn point under the letters panel, with a copy of the level's stone template.</summary>
    public LetterController? CreateLetter(Stone stone, GameObject location)
    {
        var gc = _gc;
        if (gc.LetterPrefab == null || gc.LettersPanel == null) return null;
        var spawn = location.GetComponent<LetterSpawn>();
        var position = PlayField.Of(location);
        var holder = new GameObject("Letter Stone", gc.LettersPanel);
        holder.Place(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        holder.Position = position;
        holder.AddComponent<LetterTouchController>();
        var copy = gc.Scene.Instantiate(gc.LetterPrefab, holder);
        copy.Position = gc.LauncherPoint;
        var letter = copy.GetComponent<LetterController>();
        // bigger stones scale the holder: the stone, its touch area and its effects grow together
        var scale = LargeStones.ScaleFor(AccessSettings.Instance.LargeStones, gc.LettersLocations, new System.Numerics.Vector2(copy.LocalRect.Width, copy.LocalRect.Height) * copy.LocalScale);
        if (scale != 1f) holder.LocalScale = new System.Numerics.Vector2(scale);
        letter?.Init(stone, position, spawn?.Id ?? 0);
        return letter;
    }

    /// <summary>The monster of the current look under the monster panel, its bubble opening; none without a template.</summary>
    public MonsterCalloutController? CreateMonster()
    {
        var gc = _gc;
        var monster = gc.CurrentMonster;
        var template = monster?.MonsterPrefab ?? GameplayTemplates.GameplayMonsterFor(gc.Scene.Content, monster) ?? gc.MonsterPrefab;
        if (template == null || gc.MonsterPanel == null) return null;
        var copy = gc.Scene.Instantiate(template, gc.MonsterPanel);
        copy.Name = "monster";
        copy.SetActive(true);
        var callout = copy.GetComponent<MonsterCalloutController>();
        if (callout == null) return null;
        callout.Init();
        gc.MonsterHoleButton?.SetShown(true);
        return callout;
    }

    /// <summary>The first spawn point with that id; none for <see cref="SpawnIdList.NoPoint"/>, which a piece that is not a number reads as.</summary>
    public GameObject? LocationOf(int spawnId)
    {
        if (spawnId == SpawnIdList.NoPoint) return null;
        foreach (var l in _gc.LettersLocations)
        {
            var s = l.GetComponent<LetterSpawn>();
            if (s != null && s.Id == spawnId) return l;
        }
        return null;
    }
}
