using System.Collections;
using Zorbalex.Game.Content;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The level definitions, one slot per level index. A slot is read from its document on first request or filled by
/// the bulk load at start, and is then kept for the run.
/// </summary>
public sealed class LevelTable
{
    private readonly Func<int> _size;
    private Level?[] _slots = Array.Empty<Level?>();
    private bool _made;

    /// <param name="size">The number of slots, read when the table is first used (the scene sets it after creation).</param>
    public LevelTable(Func<int> size) => _size = size;

    /// <summary>Where level documents come from: index to a filled level, or none.</summary>
    public Func<int, Level?>? Loader;

    public Level?[] Slots
    {
        get
        {
            Make();
            return _slots;
        }
    }

    private void Make()
    {
        if (_made) return;
        _made = true;
        _slots = new Level?[Math.Max(0, _size())];
    }

    /// <summary>The level in slot <paramref name="levelIndex"/>, read on first request; none outside the table.</summary>
    public Level? Get(int levelIndex)
    {
        Make();
        if (levelIndex < 0 || levelIndex >= _slots.Length) return null;
        return _slots[levelIndex] ??= Loader?.Invoke(levelIndex);
    }

    /// <summary>Puts a level record into the table (a level read elsewhere, or made by a test), growing it when needed.</summary>
    public void Set(int levelIndex, Level level)
    {
        Make();
        if (levelIndex >= _slots.Length) Array.Resize(ref _slots, levelIndex + 1);
        _slots[levelIndex] = level;
    }

    /// <summary>Reads every level document as a stepwise routine; a level already read on demand (and maybe in play) is kept.</summary>
    public IEnumerator LoadAll(Level? template, Action done)
    {
        Make();
        var fresh = new Level?[_slots.Length];
        return XmlTool.LoadLevelsXml(fresh, template, () =>
        {
            for (var i = 0; i < fresh.Length && i < _slots.Length; i++) _slots[i] ??= fresh[i];
            done();
        });
    }
}
