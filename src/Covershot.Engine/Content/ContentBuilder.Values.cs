/*
 * Turns a JSON value into an object of a field's type, or reports why it cannot. Finish calls
 * TryRead for each pending field; TryRead picks a reader by the shape of the type, and arrays,
 * lists and records call back into it for each item or field. A failure adds a line to the shared
 * report and comes back as false, so siblings are still read and one build can report several
 * mistakes. Records also queue themselves in checks and bindings, which Finish runs only after the
 * last field is set.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Content;

/// <summary>Converting written values to field values.</summary>
internal sealed partial class ContentBuilder
{
    // A scene sets many switches: two boxes serve them all.
    private static readonly object True = true, False = false;

    /// <returns>False after reporting why the value does not fit the field; the field then keeps its default.</returns>
    /// <remarks>With the value's place, what reading it found is kept there for the next build: a plain value (text,
    /// switch, name, number, vector, colour) as its box, which setting a field copies from.</remarks>
    private bool TryRead(JsonElement json, Type type, string path, ReferenceScope scope, string file, out object? value, ValuePlace? place)
    {
        value = null;
        // A kept value is returned without looking at the JSON again. Only successful reads are
        // kept, so a bad value is read, and reported, anew on each build.
        if (place?.Plain is { } known)
        {
            value = known;
            return true;
        }
        Type? underlying = Nullable.GetUnderlyingType(type);
        // Null suits classes and Nullable types, and value is already null by then. For an int
        // field it fails with "null is not a whole number (Int32)".
        if (json.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null) return true;
            return Fail(file, path, $"null is not {Expected(type)}");
        }
        // From here on int? is read as int. This must follow the null test, which needs to know
        // that the type was nullable.
        type = underlying ?? type;
        // Tested before the type's own forms because a link is itself a JSON object: further down
        // it would be read as a record or refused as a mismatch.
        if (json.ValueKind == JsonValueKind.Object && IsLink(json)) return TryLink(json, type, path, scope, file, out value);

        if (IsPlain(type))
        {
            if (!TryPlain(json, type, path, file, out value)) return false;
            if (place is not null) place.Plain = value;
            return true;
        }
        // Arrays, lists and records are built anew on each call, so no two owners share a mutable
        // one. The place is handed down only so that what lies inside can be kept.
        if (type.IsArray) return TryArray(json, type, path, scope, file, out value, place);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return TryList(json, type, path, scope, file, out value, place);
        // Must come before the record branch, which would otherwise create a stray component from
        // an object of fields. Such a field takes only a link or null, both handled above.
        if (IsObjectReference(type)) return Mismatch(json, type, file, path);
        if (json.ValueKind == JsonValueKind.Object) return TryRecord(json, type, path, scope, file, out value, place);
        return Mismatch(json, type, file, path);
    }

    /// <summary>
    /// A type added here needs its own branch in TryPlain, where whatever is left over goes to
    /// TryVector, and there whatever is not a vector or a rotation is built as a colour.
    /// </summary>
    private static bool IsPlain(Type type) =>
        type == typeof(string) || type == typeof(bool) || type.IsEnum || IsNumber(type)
        || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color);

    private bool TryPlain(JsonElement json, Type type, string path, string file, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String) return Mismatch(json, type, file, path);
            value = json.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Mismatch(json, type, file, path);
            value = json.GetBoolean() ? True : False;
            return true;
        }
        // Enums must be tested before numbers: Type.GetTypeCode gives an enum the code of its
        // underlying integer, so IsNumber is true for it as well.
        if (type.IsEnum) return TryEnum(json, type, path, file, out value);
        if (IsNumber(type)) return TryNumber(json, type, path, file, out value);
        return TryVector(json, type, path, file, out value);
    }

    /// <summary>
    /// Names are case-sensitive. Enum.TryParse also accepts digits and comma lists, hence the test
    /// of the first character and of the result: "A, B" may give a value with no name of its own,
    /// which only a [Flags] enum may hold.
    /// </summary>
    private bool TryEnum(JsonElement json, Type type, string path, string file, out object? value)
    {
        value = null;
        string? name = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
        // Enumerations are written by name only: a number would silently change meaning when the list is reordered.
        if (name is { Length: > 0 } && !char.IsDigit(name[0]) && name[0] != '-' && Enum.TryParse(type, name, ignoreCase: false, out object? parsed)
            && (Enum.IsDefined(type, parsed) || type.IsDefined(typeof(FlagsAttribute), inherit: false)))
        {
            value = parsed;
            return true;
        }
        string got = name is null ? ContentJson.Describe(json) : $"'{name}'";
        return Fail(file, path, $"expected one of {string.Join(", ", Enum.GetNames(type))} ({type.Name}), got {got}");
    }

    /// <summary>
    /// Relies on the order of TypeCode: the integer types, Single, Double and Decimal are
    /// contiguous, while Boolean and Char come before them and DateTime after.
    /// </summary>
    private static bool IsNumber(Type type) => Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal;

    private bool TryNumber(JsonElement json, Type type, string path, string file, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number) return Mismatch(json, type, file, path);
        TypeCode code = Type.GetTypeCode(type);
        if (code is TypeCode.Single or TypeCode.Double or TypeCode.Decimal)
        {
            double number = json.GetDouble();
            // The check is made on the cast value, since 1e39 is finite as a double but becomes
            // infinity as a float.
            if (code == TypeCode.Single && !float.IsFinite((float)number)) return Fail(file, path, $"{json.GetRawText()} is out of range for float");
            // One box, not two: this runs for every number of a loaded scene.
            value = code == TypeCode.Single ? (object)(float)number : code == TypeCode.Double ? (object)number : Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
            return true;
        }
        // Refuses fractions such as 2.5. A number above long.MaxValue passes only for a ulong
        // field; whole is then 0 and unused, as the value is read again below.
        if (!json.TryGetInt64(out long whole) && !(code == TypeCode.UInt64 && json.TryGetUInt64(out _)))
            return Mismatch(json, type, file, path);
        try
        {
            // Both the checked cast and Convert.ChangeType throw OverflowException when the number
            // does not fit, such as 3000000000 for an int or 300 for a byte; the catch turns that
            // into a report.
            value = code == TypeCode.UInt64 ? (object)json.GetUInt64() : code == TypeCode.Int32 ? (object)checked((int)whole) : Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return Fail(file, path, $"{json.GetRawText()} is out of range for {Expected(type)}");
        }
    }

    // Vectors are [x, y(, z(, w))]; a rotation is Euler degrees [x, y, z]; a colour is "#RRGGBB[AA]" or [r, g, b(, a)].
    private bool TryVector(JsonElement json, Type type, string path, string file, out object? value)
    {
        value = null;
        if (type == typeof(Color) && json.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(json.GetString()!, out Color hex))
            {
                value = hex;
                return true;
            }
            return Fail(file, path, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {ContentJson.Describe(json)}");
        }
        (int min, int max, string shape) = type == typeof(Vector2) ? (2, 2, "[x, y]")
            : type == typeof(Vector3) ? (3, 3, "[x, y, z]")
            : type == typeof(Vector4) ? (4, 4, "[x, y, z, w]")
            : type == typeof(Quaternion) ? (3, 3, "Euler degrees [x, y, z]")
            : (3, 4, "a colour \"#RRGGBB\" or [r, g, b, a]");
        // Four is the largest max above. The length test before the loop keeps n within this
        // buffer.
        Span<float> v = stackalloc float[4];
        int n = 0;
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() >= min && json.GetArrayLength() <= max)
        {
            foreach (JsonElement item in json.EnumerateArray())
            {
                // Stopping early leaves n below the array's length, which the test after the loop
                // detects: [1, "a", 3] ends with n = 1.
                if (item.ValueKind != JsonValueKind.Number) break;
                v[n++] = item.GetSingle();
            }
        }
        // A value that is not an array, or has the wrong length, leaves n at 0, so n < min is true
        // and GetArrayLength, which throws on anything but an array, is not reached. The second
        // half catches a colour like [1, 0, 0, "x"], where n = 3 meets min but the length is 4.
        if (n < min || n != json.GetArrayLength()) return Fail(file, path, $"expected {shape}, got {ContentJson.Describe(json)}");
        value = type == typeof(Vector2) ? new Vector2(v[0], v[1])
            : type == typeof(Vector3) ? new Vector3(v[0], v[1], v[2])
            : type == typeof(Vector4) ? new Vector4(v[0], v[1], v[2], v[3])
            : type == typeof(Quaternion) ? Rotations.FromEuler(v[0], v[1], v[2])
            : new Color(v[0], v[1], v[2], n == 4 ? v[3] : 1f);
        return true;
    }

    private bool TryArray(JsonElement json, Type type, string path, ReferenceScope scope, string file, out object? value, ValuePlace? place)
    {
        value = null;
        Type element = type.GetElementType()!;
        if (!TryItems(json, element, path, scope, file, out List<object?>? items, place)) return false;
        // Created with the exact element type, since a field of type int[] cannot hold an
        // object[]. Each item was already converted to that type by TryRead.
        var array = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        value = array;
        return true;
    }

    private bool TryList(JsonElement json, Type type, string path, ReferenceScope scope, string file, out object? value, ValuePlace? place)
    {
        value = null;
        if (!TryItems(json, type.GetGenericArguments()[0], path, scope, file, out List<object?>? items, place)) return false;
        var list = (IList)Activator.CreateInstance(type)!;   // the parameterless constructor: no argument arrays each load
        foreach (object? item in items) list.Add(item);
        value = list;
        return true;
    }

    // Every item is checked so that one run reports all bad items; the field is set only when all are good.
    private bool TryItems(JsonElement json, Type element, string path, ReferenceScope scope, string file, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<object?>? items, ValuePlace? place)
    {
        items = null;
        if (json.ValueKind != JsonValueKind.Array) return Fail(file, path, $"expected an array of {Expected(element)}, got {ContentJson.Describe(json)}");
        int count = json.GetArrayLength();
        var read = new List<object?>(count);
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            (string itemPath, ValuePlace? itemPlace) = place is null ? ($"{path}[{i}]", null) : place.Item(path, i, count);
            // Advanced before the read so that a failed item still counts and later paths keep
            // their true index.
            i++;
            if (TryRead(item, element, itemPath, scope, file, out object? v, itemPlace)) read.Add(v);
            else ok = false;
        }
        // On failure items stays null, as the NotNullWhen attribute promises, and the shortened
        // list is dropped.
        if (ok) items = read;
        return ok;
    }

    // A nested record: its fields by name; "type" picks a subclass when the field's class is abstract or general.
    private bool TryRecord(JsonElement json, Type type, string path, ReferenceScope scope, string file, out object? value, ValuePlace? place)
    {
        value = null;
        Type actual = type;
        // A class settled by an earlier build skips the lookup. KeepRecord runs only once the
        // class was found and created, so errors in "type" are reported on each build.
        if (place?.RecordType is { } known) actual = known;
        else if (json.TryGetProperty("type", out JsonElement typeName))
        {
            if (ContentJson.ReadString(typeName, file, path + ".type", report) is not { } className) return false;
            Type? found = library.Types.Find(className, t => type.IsAssignableFrom(t) && !t.IsAbstract, $"{type.Name} class", out string? error);
            if (found is null) return Fail(file, path + ".type", error!);
            actual = found;
        }
        // Reached with the field's own type when no "type" was written; the lookup above already
        // leaves out abstract classes.
        if (actual.IsAbstract || actual.IsInterface) return Fail(file, path, $"{actual.Name} is abstract: name a class with \"type\"");
        if (!ContentParser.HasParameterlessConstructor(actual)) return Fail(file, path, $"{actual.Name} has no public parameterless constructor");
        object record;
        try
        {
            record = Activator.CreateInstance(actual)!;
        }
        catch (Exception e)
        {
            return Fail(file, path, $"{actual.Name} could not be created: {Unwrap(e).Message}");
        }
        bool ok = true;
        List<FieldValue> fields;
        // Only the parsing is reused, not the record. The problems found then are added again,
        // because each build may have its own report.
        if (place?.Fields is { } parsed)
        {
            fields = parsed;
            report.AddRange(place.Problems!);
        }
        else
        {
            // Collected apart from the main report so that exactly this record's parsing problems
            // can be kept with its fields.
            var problems = new ContentReport();
            fields = ContentParser.ParseFields(json, actual, file, path, problems);
            report.AddRange(problems);
            place?.KeepRecord(actual, fields, problems);
        }
        for (int f = 0; f < fields.Count; f++)
        {
            FieldValue field = fields[f];
            if (!TryRead(field.Value, field.Member.Type, field.Path, scope, file, out object? v, field.Place))
            {
                // Carries on with the remaining fields so that their mistakes are reported too.
                ok = false;
                continue;
            }
            try
            {
                field.Member.Set(record, v);
            }
            catch (Exception e)
            {
                report.Add(file, field.Path, $"cannot be set: {Unwrap(e).Message}");
                ok = false;
            }
        }
        // Queued rather than run here, as the objects it refers to may not have their fields yet.
        // A record with a field that failed is left out, so its checks do not add follow-on
        // complaints.
        if (ok && record is IBindingCheck binding) bindings.Add((binding, file, path));
        if (ok && record is IContentCheck check) checks.Add((check, file, path, actual.Name));
        // Handed out even when ok is false; callers must go by the result and ignore the value
        // then.
        value = record;
        return ok;
    }

    private static bool IsObjectReference(Type type) => type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);

    private bool Mismatch(JsonElement json, Type type, string file, string path) =>
        Fail(file, path, $"expected {Expected(type)}, got {ContentJson.Describe(json)}");

    /// <summary>
    /// Returns false so that a reader can report and leave in one statement, which is why each
    /// reader sets its out parameter first.
    /// </summary>
    private bool Fail(string file, string path, string message)
    {
        report.Add(file, path, message);
        return false;
    }

    /// <summary>What a field of <paramref name="type"/> takes, in designer words.</summary>
    private static string Expected(Type type)
    {
        if (type == typeof(string)) return "a string";
        if (type == typeof(bool)) return "true or false";
        if (IsNumber(type)) return Type.GetTypeCode(type) is TypeCode.Single or TypeCode.Double or TypeCode.Decimal ? "a number" : $"a whole number ({type.Name})";
        if (IsObjectReference(type)) return $"a reference {{\"ref\": \"path\"}} to {(type == typeof(GameObject) ? "an object" : "a " + type.Name)}";
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return "an array";
        return type.IsValueType ? $"a {type.Name}" : $"a {type.Name} (an object of its fields, or {{\"asset\": \"name\"}})";
    }
}
