/*
 * Turns the parsed JSON of one level file into a tree of named objects, and into a record that
 * points at parts of that tree by path. Build walks the stops in order, and the enemies,
 * bystanders and props it makes go into level-wide groups while each stop keeps references to its
 * own. Build also fills the fields that Record hands out, so it has to run first. Most mistakes
 * are reported through the shared reader and building goes on, so one pass can report several.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Covershot.Game.Enemies;
using Covershot.Game.Shared;

namespace Covershot.Game.Levels;

/// <summary>One level file turned into the level's object tree and its entry of the level catalogue.</summary>
internal sealed class LevelBuilder(LevelJson json, int number, string path)
{
    /// <summary>
    /// The keys each kind of object may hold; a key that the code below starts to read has to be
    /// added here too. PropKeys serves both cover and scenery.
    /// </summary>
    private static readonly string[] LevelKeys = ["reward", "fireRate", "enemyMoveTime", "weapon", "spawn", "stops", "scenery"];
    private static readonly string[] StopKeys = ["at", "facing", "cover", "enemies", "bystanders"];
    private static readonly string[] EnemyKeys = ["prefab", "name", "at", "facing", "health", "damage", "routine", "marks", "sides", "runTo", "runSpeed", "smart", "set"];
    private static readonly string[] BystanderKeys = ["prefab", "name", "at", "facing", "runTo", "set"];
    private static readonly string[] PropKeys = ["prefab", "mesh", "name", "at", "facing", "rotation", "scale", "material", "solid", "tag"];

    /// <summary>
    /// One entry per enemy in the order of the Enemies group, so entry i of both arrays belongs to
    /// its child i. A JSON node can have only one parent, so Record, which attaches these arrays,
    /// can run once per builder.
    /// </summary>
    private readonly JsonArray healths = [];
    private readonly JsonArray damages = [];
    private readonly HashSet<string> enemyNames = new(StringComparer.Ordinal);
    private int reward;
    private float fireRate = 3f;
    /// <summary>
    /// Stays in force when the file gives no pause range or a wrong one.
    /// </summary>
    private JsonArray moveTime = [2.5, 4];
    private int weapon;

    /// <summary>
    /// Returns null only when the root is no object; otherwise a tree comes back even if problems
    /// were reported. The x places the level's root, and its groups lie beneath that root.
    /// </summary>
    public JsonObject? Build(JsonElement root, float x)
    {
        if (!json.IsObject(root, "(file)")) return null;
        json.OnlyKeys(root, "", LevelKeys);
        reward = json.Int(root, "reward", "", 0, 0, Counters.MaxPayment, required: true);
        fireRate = json.Float(root, "fireRate", "", 3f, 0.1f, 60f, required: true);
        weapon = json.Int(root, "weapon", "", 0, 0, 99);
        if (root.TryGetProperty("enemyMoveTime", out JsonElement times))
        {
            // Takes exactly two numbers above zero: [1, 2.5] passes, while [0, 2] and [3] are
            // reported and leave the default pauses.
            if (times.ValueKind == JsonValueKind.Array && times.GetArrayLength() == 2 && times.EnumerateArray().All(t => t.ValueKind == JsonValueKind.Number && t.GetDouble() > 0))
                moveTime = [times[0].GetDouble(), times[1].GetDouble()];
            else json.Problem("enemyMoveTime", "expected [shortest, longest] pause in seconds, both above 0");
        }
        // Made even when the file has no spawn, because Record refers to PlayerSpawn by path.
        var spawn = new JsonObject { ["name"] = "PlayerSpawn" };
        if (root.TryGetProperty("spawn", out JsonElement spawnAt) && json.IsObject(spawnAt, "spawn"))
        {
            json.OnlyKeys(spawnAt, "spawn", "at", "facing");
            spawn["position"] = json.Vector(spawnAt, "at", "spawn");
            spawn["rotation"] = Yaw(json.Float(spawnAt, "facing", "spawn", 0, -360, 360));
        }
        var waypoints = new JsonArray();
        var enemies = new JsonArray();
        var bystanders = new JsonArray();
        var cover = new JsonArray();
        var marks = new JsonArray();
        int stops = 0;
        foreach ((JsonElement stop, string at) in json.Array(root, "stops", ""))
        {
            // An entry that is no object is skipped before counting, so waypoint numbers have no
            // gaps: with a bad second entry of three, the third becomes Waypoint2.
            if (!json.IsObject(stop, at)) continue;
            stops++;
            waypoints.Add(Stop(stop, at, stops, enemies, bystanders, cover, marks));
        }
        if (stops == 0) json.Problem("stops", "a level needs at least one stop");
        // Enemy adds one health for each enemy it builds, so this count is the number of enemies
        // over all the stops.
        if (healths.Count == 0) json.Problem("stops", "a level needs at least one enemy");
        var scenery = new JsonArray();
        int props = 0;
        // The number goes up even when the prop is refused, so a bad first entry leaves Prop2 as
        // the first default name.
        foreach ((JsonElement prop, string at) in json.Array(root, "scenery", ""))
            if (Prop(prop, at, "Prop" + ++props) is { } made) scenery.Add(made);
        var level = new JsonObject
        {
            ["name"] = "Level" + number, ["active"] = false, ["position"] = new JsonArray(x, 0, 0),
            ["children"] = new JsonArray(spawn, Group("Waypoints", waypoints), Group("Enemies", enemies), Group("Bystanders", bystanders),
                Group("Cover", cover), Group("Marks", marks), Group("Scenery", scenery)),
        };
        // Runs last, once each group hangs in the tree, so one walk clears the nulls of all of
        // them.
        DropMissing(level);
        return level;
    }

    /// <summary>
    /// These paths must match the names Build gives, and the path passed in must end in the same
    /// "Level" + number as the root's name. For level 3 under Levels, the spawn is
    /// Levels/Level3/PlayerSpawn.
    /// </summary>
    public JsonObject Record(int environment, string scene) => new()
    {
        ["environment"] = environment,
        ["level"] = Ref(path), ["playerSpawn"] = Ref(path + "/PlayerSpawn"), ["playerWaypoints"] = Ref(path + "/Waypoints"),
        ["playerWeaponType"] = weapon,
        ["enemyHealths"] = healths, ["enemyDamages"] = damages,
        ["enemyMoveTime"] = moveTime, ["fireRate"] = fireRate, ["levelReward"] = reward, ["nextLevelScene"] = scene,
    };

    /// <summary>
    /// Builds the waypoint of stop s, counted from 1. The objects themselves go into the level-wide
    /// arrays; the waypoint gets only references to them, each list in file order.
    /// </summary>
    private JsonObject Stop(JsonElement stop, string at, int s, JsonArray enemies, JsonArray bystanders, JsonArray cover, JsonArray marks)
    {
        json.OnlyKeys(stop, at, StopKeys);
        var enemyRefs = new JsonArray();
        var npcRefs = new JsonArray();
        var coverRefs = new JsonArray();
        int e = 0;
        // The default name holds stop and place, so the second enemy of stop 3 is Enemy3_2. The
        // reference uses the name in the built object, which may come from the file instead.
        foreach ((JsonElement enemy, string enemyAt) in json.Array(stop, "enemies", at))
            if (Enemy(enemy, enemyAt, $"Enemy{s}_{++e}", marks) is { } made)
            {
                enemies.Add(made);
                enemyRefs.Add(Ref($"{path}/Enemies/{made["name"]}"));
            }
        int b = 0;
        foreach ((JsonElement npc, string npcAt) in json.Array(stop, "bystanders", at))
            if (Bystander(npc, npcAt, $"Bystander{s}_{++b}", marks) is { } made)
            {
                bystanders.Add(made);
                npcRefs.Add(Ref($"{path}/Bystanders/{made["name"]}"));
            }
        int c = 0;
        foreach ((JsonElement prop, string propAt) in json.Array(stop, "cover", at))
            if (Prop(prop, propAt, $"Cover{s}_{++c}") is { } made)
            {
                cover.Add(made);
                coverRefs.Add(Ref($"{path}/Cover/{made["name"]}"));
            }
        return new JsonObject
        {
            ["name"] = "Waypoint" + s, ["position"] = json.Vector(stop, "at", at, required: true),
            ["rotation"] = Yaw(json.Float(stop, "facing", at, 0, -360, 360)),
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "waypointHandler", ["currentEnemies"] = enemyRefs, ["currentNpcs"] = npcRefs, ["waypointCover"] = coverRefs,
            }),
        };
    }

    private JsonObject? Enemy(JsonElement enemy, string at, string fallbackName, JsonArray marks)
    {
        if (!json.IsObject(enemy, at)) return null;
        json.OnlyKeys(enemy, at, EnemyKeys);
        string name = json.String(enemy, "name", at) ?? fallbackName;
        // References find enemies by name, so two alike in one level would share a path. The clash
        // is reported and the enemy is still built, which keeps the healths and damages in step.
        if (!enemyNames.Add(name)) json.Problem(LevelJson.Join(at, "name"), $"two enemies of the level are called '{name}'");
        string self = $"{path}/Enemies/{name}";
        healths.Add(json.Float(enemy, "health", at, 1, 0.01f, 1_000_000, required: true));
        damages.Add(json.Int(enemy, "damage", at, 1, 0, 1000));
        // Starts from the file's free-form "set" values; the named fields below are written
        // afterwards and win over the same keys in it.
        var tuning = enemy.TryGetProperty("set", out JsonElement set) && json.IsObject(set, LevelJson.Join(at, "set"))
            ? LevelJson.Copy(set)!.AsObject() : [];
        var made = new JsonObject
        {
            ["prefab"] = json.String(enemy, "prefab", at) ?? "Enemy", ["name"] = name,
            ["position"] = json.Vector(enemy, "at", at, required: true), ["rotation"] = Yaw(json.Float(enemy, "facing", at, 180, -360, 360)),
        };
        string? routine = json.String(enemy, "routine", at);
        // The name must match an enum member's in upper and lower case too; the message lists the
        // valid ones.
        if (routine is not null && !Enum.TryParse(routine, out EnemyBehaviour behaviour))
            json.Problem(LevelJson.Join(at, "routine"), $"unknown routine '{routine}' ({string.Join(", ", Enum.GetNames<EnemyBehaviour>())})");
        else if (routine is not null) tuning["myBehaviour"] = routine;
        var wallMarks = new JsonArray();
        var sides = new JsonArray();
        int m = 0;
        // Only readable positions count, so mark numbers have no gaps. Sides alternate from the
        // left: three marks give Left, Right, Left.
        foreach ((JsonElement mark, string markAt) in json.Array(enemy, "marks", at))
            if (json.Vector(mark, markAt) is { } position)
            {
                wallMarks.Add(new JsonObject { ["name"] = "Mark" + ++m, ["position"] = position });
                sides.Add(m % 2 == 1 ? "Left" : "Right");
            }
        if (routine == nameof(EnemyBehaviour.WallCover) && m < 2)
            json.Problem(LevelJson.Join(at, "marks"), "a WallCover enemy needs at least two marks to move between");
        if (m > 0)
        {
            made["children"] = new JsonArray(new JsonObject { ["name"] = "Marks", ["children"] = wallMarks });
            // The marks are children of this enemy, so their paths run through its name, as in
            // Levels/Level1/Enemies/Enemy1_1/Marks/Mark1.
            tuning["movePositions"] = new JsonArray(Enumerable.Range(1, m).Select(k => (JsonNode?)Ref($"{self}/Marks/Mark{k}")).ToArray());
            tuning["desiredSide"] = sides;
        }
        foreach ((JsonElement side, string sideAt) in json.Array(enemy, "sides", at))
            if (side.ValueKind != JsonValueKind.String || side.GetString() is not ("Left" or "Right")) json.Problem(sideAt, "a side is \"Left\" or \"Right\"");
        // Comes after the alternating sides so that a list written in the file replaces them
        // whole.
        if (enemy.TryGetProperty("sides", out JsonElement written) && written.ValueKind == JsonValueKind.Array) tuning["desiredSide"] = LevelJson.Copy(written);
        // The target goes into the level's Marks group, not under the enemy, so it does not move
        // along with it. A runSpeed is read only when there is a runTo.
        if (json.Vector(enemy, "runTo", at) is { } runTo)
        {
            marks.Add(new JsonObject { ["name"] = name + "Cover", ["position"] = runTo });
            tuning["coverEnable"] = true;
            tuning["coverPosition"] = Ref($"{path}/Marks/{name}Cover");
            tuning["coverSpeed"] = json.Float(enemy, "runSpeed", at, 4, 0.1f, 50);
        }
        if (json.Bool(enemy, "smart", at)) tuning["smartEnemy"] = true;
        if (tuning.Count > 0) made["overrides"] = new JsonObject { ["."] = new JsonObject { ["EnemyMovement"] = tuning } };
        return made;
    }

    private JsonObject? Bystander(JsonElement npc, string at, string fallbackName, JsonArray marks)
    {
        if (!json.IsObject(npc, at)) return null;
        json.OnlyKeys(npc, at, BystanderKeys);
        string name = json.String(npc, "name", at) ?? fallbackName;
        var made = new JsonObject
        {
            ["prefab"] = json.String(npc, "prefab", at) ?? "Bystander", ["name"] = name,
            ["position"] = json.Vector(npc, "at", at, required: true), ["rotation"] = Yaw(json.Float(npc, "facing", at, 0, -360, 360)),
        };
        var tuning = npc.TryGetProperty("set", out JsonElement set) && json.IsObject(set, LevelJson.Join(at, "set"))
            ? LevelJson.Copy(set)!.AsObject() : [];
        // Where a running or sneaking bystander flees to: a mark of the level, so it stays put while the bystander runs.
        if (json.Vector(npc, "runTo", at) is { } runTo)
        {
            marks.Add(new JsonObject { ["name"] = name + "Goal", ["position"] = runTo });
            tuning["destinationPoint"] = Ref($"{path}/Marks/{name}Goal");
        }
        if (tuning.Count > 0) made["overrides"] = new JsonObject { ["."] = new JsonObject { ["IdleNpcHandler"] = tuning } };
        return made;
    }

    /// <summary>
    /// Shared by cover and scenery. Returns null for an entry that is no object, or that names both
    /// or neither of prefab and mesh, since then there is no single thing to build.
    /// </summary>
    private JsonObject? Prop(JsonElement prop, string at, string fallbackName)
    {
        if (!json.IsObject(prop, at)) return null;
        json.OnlyKeys(prop, at, PropKeys);
        string? prefab = json.String(prop, "prefab", at);
        string? mesh = json.String(prop, "mesh", at);
        string? material = json.String(prop, "material", at);
        var made = new JsonObject { ["name"] = json.String(prop, "name", at) ?? fallbackName };
        if ((prefab is null) == (mesh is null))
        {
            json.Problem(at, "a prop names either a \"prefab\" or a \"mesh\" (with its \"material\")");
            return null;
        }
        made["position"] = json.Vector(prop, "at", at, required: true);
        // A full rotation wins over facing; with neither, the object gets no rotation key at all.
        if (json.Vector(prop, "rotation", at) is { } rotation) made["rotation"] = rotation;
        else if (prop.TryGetProperty("facing", out _)) made["rotation"] = Yaw(json.Float(prop, "facing", at, 0, -360, 360));
        if (json.Vector(prop, "scale", at) is { } scale) made["scale"] = scale;
        if (json.String(prop, "tag", at) is { } tag) made["tag"] = tag;
        if (prefab is not null)
        {
            made.Insert(0, "prefab", prefab);
            // For a prefab the material is optional and overrides its renderer's; a mesh prop has
            // to name one.
            if (material is not null)
                made["overrides"] = new JsonObject { ["."] = new JsonObject { ["MeshRenderer"] = new JsonObject { ["Material"] = Asset(material) } } };
            if (prop.TryGetProperty("solid", out _)) json.Problem(LevelJson.Join(at, "solid"), "a prefab brings its own collider");
            return made;
        }
        if (material is null) json.Problem(at, "a mesh prop needs its \"material\"");
        var components = new JsonArray(new JsonObject { ["type"] = "MeshRenderer", ["Mesh"] = Asset(mesh!), ["Material"] = Asset(material ?? "") });
        // Mesh props are solid unless told otherwise: no "solid" key gives a box collider, and
        // false leaves it out.
        if (!prop.TryGetProperty("solid", out _) || json.Bool(prop, "solid", at)) components.Add(new JsonObject { ["type"] = "BoxCollider" });
        made["components"] = components;
        return made;
    }

    // A value that was missing or wrong has been reported; the scene gets the object without it.
    private static void DropMissing(JsonNode? node)
    {
        if (node is JsonObject obj)
        {
            // The keys are listed first because an object can't be changed while it is being
            // enumerated. Nulls inside a copied "set" go as well; null items of an array stay, so
            // the positions of the others don't shift.
            foreach (string key in obj.Where(p => p.Value is null).Select(p => p.Key).ToList()) obj.Remove(key);
            foreach (KeyValuePair<string, JsonNode?> p in obj) DropMissing(p.Value);
        }
        else if (node is JsonArray list)
            foreach (JsonNode? item in list) DropMissing(item);
    }

    private static JsonObject Group(string name, JsonArray children) => new() { ["name"] = name, ["children"] = children };

    /// <summary>
    /// Makes a new node on each call, as one node can't be attached in two places.
    /// </summary>
    private static JsonObject Ref(string to) => new() { ["ref"] = to };

    private static JsonObject Asset(string name) => new() { ["asset"] = name };

    /// <summary>
    /// Angles in degrees with the turn about the y axis alone: 180 gives [0, 180, 0].
    /// </summary>
    private static JsonArray Yaw(float degrees) => [0, degrees, 0];
}
