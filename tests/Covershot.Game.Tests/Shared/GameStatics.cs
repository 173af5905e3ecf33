/*
 * Lists, by reflection, the static fields of the game's assembly that still hold something. Held
 * is the entry point: it walks the result of Fields, skips readonly fields named in FixedTables or
 * belonging to a type in FixedTypes, and lets IsEmpty judge the rest. Name builds the text that
 * serves both as the lookup key of those tables and as the start of each reported line, so its
 * format and the keys must change together. Nothing here resets a field; it only reads.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Shared;

/// <summary>The static fields of the game's assembly and those that hold something, to show what an engine leaves behind.</summary>
internal static class GameStatics
{
    /// <summary>
    /// GameManager merely anchors the assembly; all types searched below come from it, not from the
    /// assemblies passed as users.
    /// </summary>
    public static Assembly Game => typeof(GameManager).Assembly;

    /// <summary>Static readonly fields left out of the check, each with the reason nothing of a run can live in it.</summary>
    /// <remarks>
    /// Constants are left out too (they are no storage), and so are the types the compiler makes: its closure classes
    /// hold only the delegates of lambdas that capture nothing, made once and never changed, and its private
    /// implementation details hold the raw data of array initialisers.
    /// </remarks>
    public static readonly IReadOnlyDictionary<string, string> FixedTables = new Dictionary<string, string>
    {
        ["Covershot.Game.Progression.DailyMission.SlotKeys"] = "the three slot key constants; private and written by its initialiser alone",
        ["Covershot.Game.Progression.DailyTimeTracker.Day"] = "a TimeSpan, a value fixed at initialisation",
        ["Covershot.Game.Autoplay.Fight.EnemyAimOffset"] = "a Vector3, a value fixed at initialisation",
        ["Covershot.Game.Autoplay.Fight.PlayerHitOffset"] = "a Vector3, a value fixed at initialisation",
        ["Covershot.Game.Progression.DailyMission.SlotEntries"] = "the three slot entries of the key catalogue; private and written by its initialiser alone",
        ["Covershot.Game.Progression.DailyMission.CounterKeys"] = "the counters' key constants; private and written by its initialiser alone",
        ["Covershot.Game.Player.DamageNumber.Labels"] = "the texts of damage totals, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.CoinCountUp.Labels"] = "the texts of counted coins, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.LevelCatalog.LevelsOfEnvironment"] = "the texts naming an environment's levels, made from the number alone, so the same in every engine",
        ["Covershot.Game.Enemies.EnemyMovement.HealthLabels"] = "the texts of health numbers, made from the number alone, so the same in every engine",
        ["Covershot.Game.Enemies.EnemyMovement.OverkillLabels"] = "the texts of health numbers below 0, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.TapToStartEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.LevelNames"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.EpisodeNames"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.LevelStartEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.LevelFailEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.LevelCompleteEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.CompletePopupEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.CompleteContinueEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.FailPopupEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.FailContinueEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.Collect2xEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.CollectWeaponEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.CollectBulletEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.SkipWeaponEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.SkipBulletEvents"] = "analytics names of a level's start and end, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.GameManager.LevelTables"] = "the level-numbered name tables above, listed by the initialiser alone",
        ["Covershot.Game.Progression.NotificationsManager.ComeBackChannel"] = "a record of constant texts, made by the initialiser and never changed",
        ["Covershot.Game.Progression.NotificationsManager.DailyMissionChannel"] = "a record of constant texts, made by the initialiser and never changed",
        ["Covershot.Game.Progression.NotificationsManager.DailyRewardChannel"] = "a record of constant texts, made by the initialiser and never changed",
        ["Covershot.Game.Progression.DailyMission.CompletedEvents"] = "analytics names of the three mission slots, made from the number alone, so the same in every engine",
        ["Covershot.Game.Progression.DailyMission.CollectedEvents"] = "analytics names of the three mission slots, made from the number alone, so the same in every engine",
        ["Covershot.Game.Progression.InventoryManager.WeaponUnlockEvents"] = "analytics names of reached weapons, made from the number alone, so the same in every engine",
        ["Covershot.Game.Progression.InventoryManager.BulletUnlockEvents"] = "analytics names of reached bullet types, made from the number alone, so the same in every engine",
        ["Covershot.Game.Progression.DailyRewards.AvailableEvents"] = "analytics names of the calendar's days, made from the number alone, so the same in every engine",
        ["Covershot.Game.Progression.DailyRewards.ClaimEvents"] = "analytics names of the calendar's days, made from the number alone, so the same in every engine",
        ["Covershot.Game.Progression.InventoryManager.Percentages"] = "the texts of the weapon bar's percentages, made from the number alone, so the same in every engine",
        ["Covershot.Game.Services.AdOverlay.Countdowns"] = "the texts of an ad's seconds left, made from the number alone, so the same in every engine",
        ["Covershot.Game.Flow.LevelCatalog.Titles"] = "the texts of level titles, made from the number alone, so the same in every engine",
        ["Covershot.Game.Progression.DailyRewardUI.DayTexts"] = "the calendar tiles' day texts, made from the number alone, so the same in every engine",
    };

    /// <summary>Types whose every static readonly field is left out, with the reason.</summary>
    public static readonly IReadOnlyDictionary<string, string> FixedTypes = new Dictionary<string, string>
    {
        ["Covershot.Game.Flow.SavedKeys"] = "the catalogue of stored keys: entries with get-only values, made by the initialiser",
        ["Covershot.Game.Levels.LevelBuilder"] = "the keys a level file may use; private string lists written by the initialiser alone",
    };

    /// <summary>Every static field of the game's own types, generic ones in each form that <paramref name="users"/> close.</summary>
    public static IEnumerable<FieldInfo> Fields(params Assembly[] users)
    {
        // A set, because many types can share one closed base and the game's own assembly is
        // searched for bases even if a caller passes it too. Each field is then returned once. The
        // method is an iterator, so the search starts when the result is enumerated.
        var types = new HashSet<Type>();
        foreach (Type type in Game.GetTypes())
        {
            if (IsCompilerMade(type)) continue;
            // An open generic such as SingletonBase<T> has no storage of its own, and reading a
            // field through it would throw. Its closed forms are gathered from the base types
            // below.
            if (!type.ContainsGenericParameters) types.Add(type);
        }
        // A generic type has one set of statics per type argument: take every closing found among the base types.
        foreach (Assembly user in users.Append(Game))
            foreach (Type type in user.GetTypes())
                for (Type? b = type.BaseType; b is not null; b = b.BaseType)
                    if (b.IsConstructedGenericType && !b.ContainsGenericParameters && b.Assembly == Game) types.Add(b);

        // Both visibilities are needed, since a slot may be private. A static field is found on
        // its declaring type only: the one in SingletonBase<GAManager> does not show up on
        // GAManager, which is why the closed bases had to be added to the set.
        const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type type in types)
            foreach (FieldInfo field in type.GetFields(Statics))
                if (!field.IsLiteral) yield return field;
    }

    /// <summary>"Type.field = value" for every checked field that holds something.</summary>
    public static IReadOnlyList<string> Held(params Assembly[] users)
    {
        var held = new List<string>();
        foreach (FieldInfo field in Fields(users))
        {
            string name = Name(field);
            // The exemption needs readonly as well as a listed name. A listed field that becomes
            // assignable is checked again, because its content could then be replaced during a
            // run.
            if (field.IsInitOnly && (FixedTables.ContainsKey(name) || FixedTypes.ContainsKey(TypeName(field.DeclaringType!)))) continue;
            // Null is the target because the field is static. Reading also runs the type's
            // initialiser if nothing has used the type yet, so an untouched type is judged by its
            // initial values.
            object? value = field.GetValue(null);
            if (!IsEmpty(field, value)) held.Add(name + " = " + Describe(value));
        }
        // Reflection promises no order of types or fields; ordinal sorting makes the report the
        // same on each run and under any culture.
        held.Sort(StringComparer.Ordinal);
        return held;
    }

    /// <summary>The field's name as <see cref="Held"/> prints it, up to the " = ".</summary>
    public static string Name(FieldInfo field) => TypeName(field.DeclaringType!) + "." + field.Name;

    /// <summary>
    /// FullName of a closed generic would carry assembly-qualified arguments, so the name is built
    /// by hand: the definition's "Covershot.Game.Shared.SingletonBase`1" is cut at the backtick and
    /// "&lt;GAManager&gt;" appended from the argument's short name. For other types the nested-type
    /// sign + becomes a dot, so a type Inner within Outer reads Outer.Inner. Keys in the two tables
    /// must follow this form.
    /// </summary>
    private static string TypeName(Type type) =>
        type.IsConstructedGenericType
            ? type.GetGenericTypeDefinition().FullName!.Split('`')[0] + "<" + string.Join(",", type.GenericTypeArguments.Select(t => t.Name)) + ">"
            : type.FullName!.Replace('+', '.');

    private static bool IsCompilerMade(Type type)
    {
        // Walks outwards through the enclosing types, since a type nested in a compiler-made one
        // need not carry the attribute itself.
        for (Type? t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) return true;
        return false;
    }

    // A readonly field keeps its object for good, so it may hold a collection, but an empty one; any other field
    // must be back at its default.
    private static bool IsEmpty(FieldInfo field, object? value)
    {
        // Covers unset references and also a Nullable without a value, which boxes to null.
        if (value is null) return true;
        Type type = field.FieldType;
        // Compares with the type's default, so 0 and false are empty. This applies to readonly
        // fields too: a fixed TimeSpan other than zero would count as held, hence such entries in
        // FixedTables.
        if (type.IsValueType) return value.Equals(Activator.CreateInstance(type));
        // An assignable reference must be null again; even an empty list in it is an object left
        // by the run.
        if (!field.IsInitOnly) return false;
        // Array has to come first, because an array is also an ICollection whose Count is its
        // length: a readonly int[3] of zeros has Count 3 but is empty here. The collection case
        // asks for the non-generic interface. HashSet<T> does not implement it, so a readonly
        // field of that type counts as held even with no items.
        return value switch
        {
            Array array => array.Cast<object?>().All(IsDefault),
            ICollection collection => collection.Count == 0,
            _ => false,
        };
    }

    /// <summary>
    /// The items arrive boxed, so the default is made from the item's runtime type: in an int[] a 0
    /// is an unfilled slot and a 5 a filled one. Any non-null reference counts as filled.
    /// </summary>
    private static bool IsDefault(object? item) => item is null || (item.GetType().IsValueType && item.Equals(Activator.CreateInstance(item.GetType())));

    /// <summary>
    /// Runs for held values alone, so the value is not null here. The cases keep Array ahead of
    /// ICollection as in IsEmpty: {5, 0, 0} reads "Int32[] with 1 of 3 slots filled", where the
    /// other case would give just a count of 3. For a delegate every subscribed method is named
    /// with its declaring type, which shows who failed to unsubscribe.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        Array array => string.Format(CultureInfo.InvariantCulture, "{0} with {1} of {2} slots filled",
            array.GetType().Name, array.Cast<object?>().Count(item => !IsDefault(item)), array.Length),
        ICollection collection => string.Format(CultureInfo.InvariantCulture, "{0} of {1}", value.GetType().Name, collection.Count),
        Delegate handlers => "handlers " + string.Join(", ", handlers.GetInvocationList().Select(h => h.Method.DeclaringType?.Name + "." + h.Method.Name)),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?",
    };
}
