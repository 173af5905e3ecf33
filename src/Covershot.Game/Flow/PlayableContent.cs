using Covershot.Engine.Content;
using Covershot.Engine.Objects;

namespace Covershot.Game.Flow;

/// <summary>What content needs beyond its form to be played through: a game table that agrees with itself and its
/// scenes, a controller with its links in each environment scene, and levels that can be won.</summary>
/// <remarks>
/// Each fault is one line of the report: content that passes here cannot leave a player on a stop with no way out,
/// on a level that never ends, or on a scene the table names but the content lacks. Builds each environment scene
/// once, detached: no callbacks run.
/// </remarks>
public static class PlayableContent
{
    private const string Table = ContentLibrary.GameDataName;

    /// <summary>Adds a line to <paramref name="report"/> per fault of the game table and of the scenes it names.</summary>
    /// <remarks>Without a readable game table there is nothing to follow: that fault is already a line of the form check.</remarks>
    public static void Check(ContentLibrary library, ContentReport report)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(report);
        if (library.GetAsset(Table, new ContentReport()) is not InitGameData table) return;
        const string file = ContentLibrary.GameFile;
        if (table.TotalEnvironments < 1)
            report.Add(file, Table + ".TotalEnvironments", $"is {table.TotalEnvironments}; the game needs at least one environment");
        CheckLength(report, "EnvironmentLevels", table.EnvironmentLevels.Length, table.TotalEnvironments);
        CheckLength(report, "EnvironmentSceneNames", table.EnvironmentSceneNames.Length, table.TotalEnvironments);
        for (int n = 0; n < table.EnvironmentLevels.Length; n++)
            if (table.EnvironmentLevels[n] < 1)
                report.Add(file, $"{Table}.EnvironmentLevels[{n}]", $"is {table.EnvironmentLevels[n]}; an environment has at least one level");
        for (int n = 0; n < table.EnvironmentSceneNames.Length; n++)
        {
            string path = $"{Table}.EnvironmentSceneNames[{n}]";
            string name = table.EnvironmentSceneNames[n] ?? "";
            if (!library.HasScene(name))
            {
                report.Add(file, path, $"no scene '{name}' (scenes/{name}.json): environment {n} cannot be loaded");
                continue;
            }
            int? levels = n < table.EnvironmentLevels.Length ? table.EnvironmentLevels[n] : null;
            CheckScene(library, report, name, path, n, levels);
        }
    }

    private static void CheckLength(ContentReport report, string field, int length, int total)
    {
        if (length != total)
            report.Add(ContentLibrary.GameFile, $"{Table}.{field}", $"{Entries(length)} for {total} environments (TotalEnvironments); the counts must agree");
    }

    private static void CheckScene(ContentLibrary library, ContentReport report, string name, string tablePath, int environment, int? levels)
    {
        string file = $"scenes/{name}.json";
        // The form of the scene is the form check's: its faults are not said twice, and a level the form check
        // found wrong (a level file's missing enemies) is not judged again.
        var form = new ContentReport();
        IReadOnlyList<GameObject> roots = library.BuildScene(name, form);
        var controllers = new List<GameManager>();
        var found = new List<GameManager>();
        foreach (GameObject root in roots)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
            controllers.AddRange(found);
        }
        if (controllers.Count == 0)
        {
            report.Add(ContentLibrary.GameFile, tablePath, $"scene '{name}' has no GameManager: environment {environment} has no levels to play");
            return;
        }
        for (int i = 1; i < controllers.Count; i++)
            report.Add(file, ComponentPath(controllers[i]), $"a second GameManager (the first is on {controllers[0].GameObject.Path}); a scene has one controller");
        GameManager controller = controllers[0];
        string at = ComponentPath(controller);
        // A controller shared by several scenes (a part) is reported once, against the file it is written in.
        string controllerFile = controller.GameObject.ContentFile ?? file;
        if (levels is { } count && count != controller.Levels.Length)
            report.Add(ContentLibrary.GameFile, $"{Table}.EnvironmentLevels[{environment}]",
                $"{count} levels, but {file} has {controller.Levels.Length} in {at}.Levels; the counts must agree");
        ControllerLinks.Check(controller, report, controllerFile, at);
        if (!form.IsClean) return;
        for (int i = 0; i < controller.Levels.Length; i++)
            if (controller.Levels[i] is { } level) LevelPlayability.Check(level, report, file, $"{at}.Levels[{i}]");
    }

    /// <summary>A component's place in its file as the form check writes it: the object's path, a dot, the class.</summary>
    internal static string ComponentPath(Component component) => component.GameObject.Path + "." + component.GetType().Name;

    internal static string Entries(int n) => n == 1 ? "1 entry" : $"{n} entries";
}
