using DriveDash.Engine.Core;
using DriveDash.Game.State;

namespace DriveDash.Game.Menus;

/// <summary>
/// The level selection's path of levels: when the scene starts, each level beyond the stored
/// "unlockedLevels" (the highest reached) shows its padlock, the stored level (the one Play
/// starts) shows its highlight, and the levels reached show their mark. Tile i is level
/// <see cref="firstLevel"/> + i.
/// </summary>
public sealed class LevelPath : Component
{
    public int firstLevel = 1;
    public List<SceneObject?> locks = [];
    public List<SceneObject?> reachedMarks = [];
    public List<SceneObject?> highlights = [];

    protected override void OnStart()
    {
        var stored = Store.GetInt(GameConstants.unlockedLevels, 1);
        for (var i = 0; i < Math.Max(locks.Count, Math.Max(reachedMarks.Count, highlights.Count)); i++)
        {
            var level = firstLevel + i;
            Show(locks, i, level > stored);
            Show(reachedMarks, i, level < stored);
            Show(highlights, i, level == stored);
        }
    }

    /// <summary>The first level of the page of <paramref name="pageSize"/> levels that holds <paramref name="level"/>.</summary>
    public static int PageStart(int level, int pageSize) => level < 1 ? 1 : ((level - 1) / pageSize * pageSize) + 1;

    private static void Show(List<SceneObject?> objects, int i, bool on)
    {
        if (i < objects.Count)
            objects[i]?.SetActive(on);
    }
}
