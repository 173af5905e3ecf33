using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Game.Enemies;

namespace Covershot.Game.Flow;

/// <summary>What makes a level of the catalogue winnable: a route of stops, each with its encounter, enemies with a
/// tuning entry and a positive health each, and every enemy in the group of exactly one stop.</summary>
/// <remarks>
/// The enemies are those the controller finds when the level is loaded: the level root's, switched on with it, in file
/// order, the order the tuning entries go by. An enemy in no group is never woken and its stop never cleared; one in two
/// groups holds a stop it may already have died for. Either way the level's count never completes.
/// </remarks>
internal static class LevelPlayability
{
    public static void Check(LevelDescription level, ContentReport report, string file, string path)
    {
        List<Transform> stops = CheckStops(level, report, file, path);
        if (level.level is not { } root)
        {
            report.Add(file, path + ".level", "not set; the level has no objects and no enemies: it can never be won");
            return;
        }
        var enemies = new List<EnemyMovement>();
        CollectEnemies(root, enemies, isRoot: true);
        if (enemies.Count == 0)
        {
            report.Add(file, path + ".level", $"'{root.Path}' holds no enemy (EnemyMovement): the level can never be won");
            return;
        }
        CheckTuning(level, enemies, report, file, path);
        // Without stops no enemy can be in a group: that is the fault already said.
        if (stops.Count > 0) CheckGroups(stops, enemies, report, file);
    }

    private static List<Transform> CheckStops(LevelDescription level, ContentReport report, string file, string path)
    {
        var stops = new List<Transform>();
        if (level.playerWaypoints is not { } route)
        {
            report.Add(file, path + ".playerWaypoints", "not set; the level has no stops: the player has nowhere to go");
            return stops;
        }
        foreach (Transform stop in route.Transform.Children)
            if (stop.GameObject.ActiveSelf) stops.Add(stop);
        if (stops.Count == 0)
            report.Add(file, path + ".playerWaypoints", $"'{route.Path}' has no stops (children switched on): the player has nowhere to go");
        foreach (Transform stop in stops)
            if (stop.GetComponent<waypointHandler>() is null)
                report.Add(file, stop.GameObject.Path, "a stop without a waypointHandler: the player takes cover there for good");
        return stops;
    }

    // Those switched on below the root: the root itself is off in the file until its level is loaded.
    private static void CollectEnemies(GameObject go, List<EnemyMovement> enemies, bool isRoot)
    {
        if (!isRoot && !go.ActiveSelf) return;
        if (go.GetComponent<EnemyMovement>() is { } enemy) enemies.Add(enemy);
        foreach (Transform child in go.Transform.Children) CollectEnemies(child.GameObject, enemies, isRoot: false);
    }

    private static void CheckTuning(LevelDescription level, List<EnemyMovement> enemies, ContentReport report, string file, string path)
    {
        CheckEntries(level.enemyHealths.Length, "enemyHealths", enemies, report, file, path);
        CheckEntries(level.enemyDamages.Length, "enemyDamages", enemies, report, file, path);
        for (int k = 0; k < enemies.Count && k < level.enemyHealths.Length; k++)
        {
            float health = level.enemyHealths[k];
            if (!(health > 0f) || !float.IsFinite(health))
                report.Add(file, $"{path}.enemyHealths[{k}]", $"is {health}; the health of '{enemies[k].GameObject.Path}' is a number above 0");
        }
    }

    private static void CheckEntries(int entries, string field, List<EnemyMovement> enemies, ContentReport report, string file, string path)
    {
        if (entries >= enemies.Count) return;
        string first = enemies[entries].GameObject.Path;
        report.Add(file, $"{path}.{field}", $"{PlayableContent.Entries(entries)} for {enemies.Count} enemies; '{first}' and those after it have none");
    }

    private static void CheckGroups(List<Transform> stops, List<EnemyMovement> enemies, ContentReport report, string file)
    {
        var groups = new Dictionary<EnemyMovement, List<string>>(enemies.Count);
        foreach (EnemyMovement enemy in enemies) groups[enemy] = [];
        foreach (Transform stop in stops)
        {
            if (stop.GetComponent<waypointHandler>() is not { } handler) continue;
            for (int i = 0; i < handler.currentEnemies.Count; i++)
            {
                if (handler.currentEnemies[i] is not { } enemy) continue;
                if (groups.TryGetValue(enemy, out List<string>? holders)) holders.Add(stop.GameObject.Path);
                else
                    report.Add(file, $"{stop.GameObject.Path}.waypointHandler.currentEnemies[{i}]",
                        $"'{enemy.GameObject.Path}' is not an enemy of this level: the stop waits for it for good");
            }
        }
        foreach (EnemyMovement enemy in enemies)
        {
            List<string> holders = groups[enemy];
            if (holders.Count == 0)
                report.Add(file, enemy.GameObject.Path, "in no stop's group (waypointHandler.currentEnemies): it is never woken and the level cannot be won");
            else if (holders.Count > 1)
                report.Add(file, enemy.GameObject.Path, $"in the groups of {string.Join(" and ", holders)}: one enemy belongs to one stop, or the level cannot be won");
        }
    }
}
