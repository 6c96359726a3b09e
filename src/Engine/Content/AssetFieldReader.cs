/*
 * Turns a parsed JSON object into field values by reflection. `Populate` looks up each member
 * among the fields of the target's type and passes its value to `Read`, which chooses by field
 * type and returns to `Populate` for nested records, or to itself through `ReadElements` for list
 * items. References cannot be set in this pass: `ReadReference` queues a callback with the
 * context, and `AssetCatalog` assigns the match after the files are read. Errors go to the context
 * and reading continues, so one pass can report several; the catalog then drops an asset whose
 * context has errors.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Zav.Engine.Content;

/// <summary>
/// Fills the public instance fields of an asset (and of the records it holds) from a JSON object.
/// Member names are the field names (letter case ignored); a missing member keeps the field's
/// default; an unknown member or a value of the wrong kind is an error naming the field. Fields
/// whose type is an <see cref="Asset"/> hold the referenced asset's name and are resolved later.
/// </summary>
public static class AssetFieldReader
{
    public const string TypeMember = "$type";

    /// <summary>
    /// Filled on first use of a type, so reflection over its fields is not repeated for each asset;
    /// the inner dictionaries are only read after that.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> fieldsByType = new();

    /// <summary>The readable fields of a type by name, letter case ignored.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> FieldsOf(Type type) => fieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.OrdinalIgnoreCase);
        // Walks from the derived class up to its bases, so with `TryAdd` a field of the derived
        // class wins over a base field of the same name. Readonly and const fields are left out
        // and count as unknown members.
        for (var current = t; current != null && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (!field.IsInitOnly && !field.IsLiteral) fields.TryAdd(field.Name, field);
        }
        return fields;
    });

    /// <summary>Reads every member of the object into the target; problems go to the context.</summary>
    public static void Populate(object target, JsonElement json, AssetLoadContext context, string prefix = "")
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error(prefix, $"expects an object, found {Describe(json)}");
            return;
        }
        var fields = FieldsOf(target.GetType());
        foreach (var member in json.EnumerateObject())
        {
            // The empty prefix marks the root object, the only place where "$type" is skipped; in
            // a nested record it is looked up like any other member.
            if (prefix.Length == 0 && member.Name == TypeMember) continue;
            var path = prefix.Length == 0 ? member.Name : prefix + "." + member.Name;
            if (!fields.TryGetValue(member.Name, out var field))
            {
                context.Error(path, $"{target.GetType().Name} has no such field");
                continue;
            }
            // On false the field keeps its default for now; a queued reference writes the same
            // field later through the callback.
            if (Read(field.FieldType, member.Value, context, path, value => field.SetValue(target, value), out var read))
                field.SetValue(target, read);
        }
    }

    /// <summary>
    /// Reads one value. True with the value when it is known now; false when it was wrong (reported)
    /// or is a reference that <paramref name="assignLater"/> receives once resolved.
    /// </summary>
    static bool Read(Type type, JsonElement json, AssetLoadContext context, string path, Action<object?> assignLater, out object? value)
    {
        value = null;
        // The order of these tests matters. Assets, strings, lists and template references would
        // also pass the class test further down and be filled as nested records, so their own
        // branches come first.
        if (typeof(Asset).IsAssignableFrom(type)) return ReadReference(type, json, context, path, assignLater);
        if (type.IsArray) return ReadArray(type.GetElementType()!, json, context, path, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(type, json, context, path, out value);
        if (TryReadScalar(type, json, out value, out var expected))
        {
            // True from `TryReadScalar` means only that the type is a scalar; `expected` tells
            // whether the value fitted.
            if (expected == null) return true;
            context.Error(path, $"expects {expected}, found {Describe(json)}");
            return false;
        }
        if (type == typeof(ObjectTemplateReference))
        {
            if (json.ValueKind == JsonValueKind.Null) return true;
            if (json.ValueKind != JsonValueKind.String)
            {
                context.Error(path, $"expects the name of an object template, found {Describe(json)}");
                return false;
            }
            value = new ObjectTemplateReference(json.GetString()!);
            context.AddTemplateReference(path, (ObjectTemplateReference)value);
            return true;
        }
        if (type.IsClass || (type.IsValueType && !type.IsPrimitive))
        {
            // Null empties a field of a class type, while for a struct it goes on to `Populate`,
            // which reports that an object is expected.
            if (json.ValueKind == JsonValueKind.Null && type.IsClass) return true;
            var record = Activator.CreateInstance(type);
            // `Activator.CreateInstance` gives null for a nullable value type such as `int?`, so
            // such fields end here with an error.
            if (record == null)
            {
                context.Error(path, $"cannot make a {type.Name}");
                return false;
            }
            // Errors inside the record are reported under its own path, and the partly filled
            // record is still returned as read.
            Populate(record, json, context, path);
            value = record;
            return true;
        }
        // Reached by types without a branch above, such as `byte`, `short` or an interface.
        context.Error(path, $"fields of type {type.Name} cannot be read from content");
        return false;
    }

    /// <summary>
    /// Returns false in every case, since the asset may come from a file not read yet. Null leaves
    /// the field as it is without an error; a blank name or another kind of value is reported.
    /// </summary>
    static bool ReadReference(Type type, JsonElement json, AssetLoadContext context, string path, Action<object?> assignLater)
    {
        if (json.ValueKind == JsonValueKind.Null) return false;
        var name = json.ValueKind == JsonValueKind.String ? json.GetString() : null;
        if (string.IsNullOrWhiteSpace(name))
        {
            context.Error(path, $"expects the name of a {type.Name}, found {Describe(json)}");
            return false;
        }
        context.AddReference(name, type, path, asset => assignLater(asset));
        return false;
    }

    static bool ReadArray(Type elementType, JsonElement json, AssetLoadContext context, string path, out object? value)
    {
        value = null;
        if (!IsList(json, context, path)) return false;
        var array = Array.CreateInstance(elementType, json.GetArrayLength());
        // The array is returned before its references are resolved; late callbacks write into this
        // same instance, so its holder sees them.
        ReadElements(elementType, json, context, path, (at, item) => array.SetValue(item, at));
        value = array;
        return true;
    }

    static bool ReadList(Type listType, JsonElement json, AssetLoadContext context, string path, out object? value)
    {
        value = null;
        if (!IsList(json, context, path)) return false;
        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        var placeholder = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
        // Fills the list to full length first, because setting by index needs the slot to exist
        // and references arrive later. ["a", null, "b"] in a list of assets starts as three nulls;
        // slots 0 and 2 are set on resolving and slot 1 stays null.
        for (var i = 0; i < json.GetArrayLength(); i++) list.Add(placeholder);
        ReadElements(elementType, json, context, path, (at, item) => list[at] = item);
        value = list;
        return true;
    }

    /// <summary>
    /// False for anything but a JSON array. Null is not reported, so the field keeps its default
    /// list.
    /// </summary>
    static bool IsList(JsonElement json, AssetLoadContext context, string path)
    {
        if (json.ValueKind == JsonValueKind.Array) return true;
        if (json.ValueKind != JsonValueKind.Null) context.Error(path, $"expects a list, found {Describe(json)}");
        return false;
    }

    static void ReadElements(Type elementType, JsonElement json, AssetLoadContext context, string path, Action<int, object?> set)
    {
        var index = 0;
        foreach (var element in json.EnumerateArray())
        {
            // A fresh variable for each element, because the callback may run after the loop;
            // capturing `index` would send every late item to the slot past the end.
            var at = index++;
            if (Read(elementType, element, context, $"{path}[{at}]", v => set(at, v), out var item)) set(at, item);
        }
    }

    /// <summary>
    /// Numbers, texts, flags and enumerations. True when the type is one of them; then expected is
    /// null on success or says what the value should have been.
    /// </summary>
    static bool TryReadScalar(Type type, JsonElement json, out object? value, out string? expected)
    {
        value = null;
        expected = null;
        if (type == typeof(string))
        {
            // Null becomes an empty text here, so content cannot set a string to null; for the
            // other scalars null is an error.
            if (json.ValueKind == JsonValueKind.String) value = json.GetString();
            else if (json.ValueKind == JsonValueKind.Null) value = "";
            else expected = "a text";
            return true;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) value = json.GetBoolean();
            else expected = "true or false";
            return true;
        }
        if (type == typeof(int))
        {
            // Fractions and overflow fail too: 2.5 and 3000000000 are both refused for an int,
            // though the second fits a uint.
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i)) value = i;
            else expected = "a whole number (32-bit)";
            return true;
        }
        if (type == typeof(long))
        {
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l)) value = l;
            else expected = "a whole number (64-bit)";
            return true;
        }
        if (type == typeof(uint))
        {
            if (json.ValueKind == JsonValueKind.Number && json.TryGetUInt32(out var u)) value = u;
            else expected = "a whole number of 0 or more";
            return true;
        }
        if (type == typeof(float))
        {
            // A number too large for the type can parse as infinity, such as 1e39 for a float; the
            // finite test turns that into an error.
            if (json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out var f) && float.IsFinite(f)) value = f;
            else expected = "a number";
            return true;
        }
        if (type == typeof(double))
        {
            if (json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var d) && double.IsFinite(d)) value = d;
            else expected = "a number";
            return true;
        }
        if (type.IsEnum)
        {
            var names = string.Join(", ", Enum.GetNames(type));
            // Letter case is ignored. `Enum.TryParse` also accepts digits in a text and lists
            // joined by commas, so `IsDefined` is needed to refuse results that are not a declared
            // value.
            if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), true, out var named) && Enum.IsDefined(type, named!))
                value = named;
            else if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var number) && Enum.IsDefined(type, Enum.ToObject(type, number)))
                value = Enum.ToObject(type, number);
            else expected = $"one of {names}";
            return true;
        }
        return false;
    }

    /// <summary>
    /// Words the value found for an error message; numbers appear as written in the file, lists and
    /// objects only by kind.
    /// </summary>
    static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => $"\"{json.GetString()}\"",
        JsonValueKind.Number => json.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => json.ValueKind.ToString(),
    };
}
