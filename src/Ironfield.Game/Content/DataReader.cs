/*
 * Parses JSON text and copies it by reflection onto freshly constructed objects, adding each fault
 * to the caller's problem list instead of throwing on bad data. Read hands the root object to a
 * Binding, whose Object method looks up a field for each JSON property and asks Value to convert
 * it. Value picks a converter by the field's type, and List and Record call back into Value and
 * Object, so nesting is plain recursion. A converter returning false has already reported why, and
 * its caller then leaves the field or list entry out. The only state kept between reads is the
 * field table per type.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Content;

/// <summary>
/// Reads authored JSON into data classes one field at a time, so a bad value costs only that value: the field keeps
/// its code default and the fault is reported with its path. Objects bind to public instance fields (names in any
/// case); lists and arrays drop the entries they cannot read. Enums are written as names (numbers work too), colours
/// as "#RRGGBB", layer masks as lists of layer names. Comments and trailing commas are allowed.
/// </summary>
public static class DataReader
{
    static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Filled on first use of a type and shared by all reads, hence the lock in FieldsOf. An inner
    /// table is complete before it is stored and is not changed afterwards, so callers may look
    /// things up in it outside the lock.
    /// </summary>
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> fieldsByType = new();

    /// <summary>The data in <paramref name="json"/>; a fresh <typeparamref name="T"/> when the text is not a JSON object.</summary>
    public static T Read<T>(string json, string file, List<DataProblem> problems) where T : class, new()
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, documentOptions);
        }
        catch (JsonException e)
        {
            problems.Add(new DataProblem(file, "", Describe(e)));
            return new T();
        }

        // Elements are views into the document, so all conversion has to finish before it is
        // disposed; the result holds only converted values.
        using (document)
        {
            var result = new T();
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add(new DataProblem(file, "", $"expected an object, found {Kind(root)}"));
                return result;
            }
            new Binding(file, problems).Object(result, root, "");
            return result;
        }
    }

    // The reader's message carries a 0-based position of its own; editors count from 1.
    static string Describe(JsonException e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {message}";
    }

    /// <summary>
    /// Text keeps its quotes, so a fault shows whether the file held "5" or 5; numbers and booleans
    /// appear exactly as written.
    /// </summary>
    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };

    static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        lock (fieldsByType)
        {
            if (fieldsByType.TryGetValue(type, out var fields)) return fields;
            fields = new Dictionary<string, FieldInfo>(StringComparer.OrdinalIgnoreCase);
            // Readonly fields are left out, so naming one in the data is reported as an unknown
            // field.
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly) fields[f.Name] = f;
            fieldsByType[type] = fields;
            return fields;
        }
    }

    readonly struct Binding
    {
        readonly string file;
        readonly List<DataProblem> problems;

        public Binding(string file, List<DataProblem> problems)
        {
            this.file = file;
            this.problems = problems;
        }

        void Report(string path, string message) => problems.Add(new DataProblem(file, path, message));

        /// <summary>
        /// Fields the JSON does not mention are untouched. A property given twice is applied twice,
        /// so the last readable value stays. A struct target arrives boxed, and SetValue writes
        /// into that box.
        /// </summary>
        public void Object(object target, JsonElement json, string path)
        {
            var fields = FieldsOf(target.GetType());
            foreach (var property in json.EnumerateObject())
            {
                if (!fields.TryGetValue(property.Name, out var field))
                {
                    Report(Join(path, property.Name), "no such field");
                    continue;
                }
                // The path takes the field's declared spelling, not the file's, because
                // DataValidator.HasProblem compares paths exactly with ones built from nameof.
                if (Value(property.Value, field.FieldType, Join(path, field.Name), out var value))
                    field.SetValue(target, value);
            }
        }

        static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

        bool Value(JsonElement json, Type type, string path, out object? value)
        {
            value = null;
            if (json.ValueKind == JsonValueKind.Null)
            {
                // Null is a valid value for classes and nullables, so a list of objects can end up
                // holding null entries, which later checks must expect.
                if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return true;
                return Fail(path, "cannot be null");
            }
            type = Nullable.GetUnderlyingType(type) ?? type;

            if (type == typeof(string))
                return json.ValueKind == JsonValueKind.String ? Set(out value, json.GetString()) : Fail(path, $"not a text: {Kind(json)}");
            if (type == typeof(bool))
                return json.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? Set(out value, json.GetBoolean())
                    : Fail(path, $"not true or false: {Kind(json)}");
            if (type == typeof(int))
                return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int i)
                    ? Set(out value, i)
                    : Fail(path, $"not a whole number: {Kind(json)}");
            // A number too large for a float, such as 1e39, can parse as infinity, so the finite
            // check turns it down.
            if (type == typeof(float))
                return json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out float f) && float.IsFinite(f)
                    ? Set(out value, f)
                    : Fail(path, $"not a number: {Kind(json)}");
            if (type.IsEnum) return Enum(json, type, path, out value);
            if (type == typeof(Color))
                return json.ValueKind == JsonValueKind.String && Color.TryParseHex(json.GetString(), out var c)
                    ? Set(out value, c)
                    : Fail(path, $"not a colour (#RRGGBB): {Kind(json)}");
            if (type == typeof(LayerMask)) return Mask(json, path, out value);
            if (type.IsArray) return List(json, type.GetElementType()!, path, out value, asArray: true);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
                return List(json, type.GetGenericArguments()[0], path, out value, asArray: false);
            // Everything not matched above is treated as an object with fields, so a new type with
            // its own written form, a double for instance, needs a branch before this one.
            return Record(json, type, path, out value);
        }

        /// <summary>
        /// Assigns and returns true in one expression, which lets the conditionals above choose
        /// between it and Fail.
        /// </summary>
        static bool Set(out object? value, object? v)
        {
            value = v;
            return true;
        }

        bool Fail(string path, string message)
        {
            Report(path, message);
            return false;
        }

        bool Enum(JsonElement json, Type type, string path, out object? value)
        {
            value = null;
            // TryParse also accepts digits in quotes and comma-separated names, so IsDefined is
            // what limits the result to declared values.
            if (json.ValueKind == JsonValueKind.String
                && System.Enum.TryParse(type, json.GetString(), ignoreCase: true, out var named)
                && System.Enum.IsDefined(type, named))
                return Set(out value, named);
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int n) && System.Enum.IsDefined(type, n))
                return Set(out value, System.Enum.ToObject(type, n));
            return Fail(path, $"not a {type.Name} ({string.Join(", ", System.Enum.GetNames(type))}): {Kind(json)}");
        }

        /// <summary>
        /// Layers 3 and 5 give 1 &lt;&lt; 3 | 1 &lt;&lt; 5 = 40, and an empty list gives 0. A plain
        /// number is taken as the bits themselves.
        /// </summary>
        bool Mask(JsonElement json, string path, out object? value)
        {
            value = null;
            if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int bits)) return Set(out value, new LayerMask(bits));
            if (json.ValueKind != JsonValueKind.Array) return Fail(path, $"not a list of layer names: {Kind(json)}");
            int mask = 0;
            bool ok = true;
            int index = 0;
            foreach (var entry in json.EnumerateArray())
            {
                int layer = entry.ValueKind == JsonValueKind.String ? Layers.NameToLayer(entry.GetString()!) : -1;
                if (layer < 0)
                {
                    Report($"{path}[{index}]", $"no layer named {Kind(entry)}");
                    // The loop goes on so that every unknown name is reported, but one is enough
                    // to reject the whole mask; a partial mask would quietly cover fewer layers
                    // than the file asks for.
                    ok = false;
                }
                else mask |= 1 << layer;
                index++;
            }
            return ok && Set(out value, new LayerMask(mask));
        }

        bool List(JsonElement json, Type elementType, string path, out object? value, bool asArray)
        {
            value = null;
            if (json.ValueKind != JsonValueKind.Array) return Fail(path, $"not a list: {Kind(json)}");
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            int index = 0;
            foreach (var entry in json.EnumerateArray())
            {
                if (Value(entry, elementType, $"{path}[{index}]", out var element)) list.Add(element);
                // Counts dropped entries too, so paths give the position in the file: with entry 1
                // unreadable out of three, the result has two elements and the fault says [1].
                index++;
            }
            if (!asArray) return Set(out value, list);
            // The length is known only once unreadable entries are dropped, so an array is copied
            // from the finished list.
            var array = Array.CreateInstance(elementType, list.Count);
            list.CopyTo(array, 0);
            return Set(out value, array);
        }

        bool Record(JsonElement json, Type type, string path, out object? value)
        {
            value = null;
            if (type.IsAbstract || (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null))
                return Fail(path, $"a {type.Name} cannot be written in data");
            if (json.ValueKind != JsonValueKind.Object) return Fail(path, $"not an object: {Kind(json)}");
            // Starts from the type's own defaults and replaces whatever object the parent's field
            // held, so omitted fields do not inherit the parent's preset values. Faults inside
            // cost only their own fields; the record still counts as read.
            var record = Activator.CreateInstance(type)!;
            Object(record, json, path);
            return Set(out value, record);
        }
    }
}
