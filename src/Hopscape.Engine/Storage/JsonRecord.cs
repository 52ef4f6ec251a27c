/*
 * Converts objects to compact JSON and back by walking their public instance fields with
 * reflection. WriteValue and Read are matching recursions that branch on the declared type
 * (string, bool, enum, number, array or List, then nested record), so a type added to one needs a
 * branch in the other. Both take their field lists from FieldsOf, which shares one cache across
 * the process. Reading has two phases: Stage and Read convert the whole text into a list of
 * pending assignments, and FromJsonOverwrite applies them only when nothing threw.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Hopscape.Engine;

/// <summary>
/// JSON for plain records: public instance fields in declaration order, one compact object,
/// enumerations as integers, bools as true/false, lists and arrays as arrays, nested records as
/// objects. A null string is written as "", a null list as [] and a null record as a default one,
/// so what is written always reads back.
/// Reading overwrites only the fields the text names; a list in the text replaces the list whole.
/// Malformed text changes nothing and is reported in one log line.
/// </summary>
public static class JsonRecord
{
    /// <summary>
    /// The cached arrays themselves are handed out, so callers must not reorder or change them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// The root is written by its runtime type, but nested values by their declared type: a
    /// subclass instance held in a base-class field loses its extra fields. A null record throws at
    /// GetType.
    /// </summary>
    public static string ToJson(object record)
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ms is read, because disposal flushes its buffered
        // bytes into the stream.
        using (var w = new Utf8JsonWriter(ms, WriterOptions)) WriteValue(w, record, record.GetType());
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Overwrites fields of <paramref name="target"/> from the text. False (and a log line) when the text is malformed.</summary>
    public static bool FromJsonOverwrite(string? json, object target, string? source = null)
    {
        string what = source ?? target.GetType().Name;
        if (string.IsNullOrWhiteSpace(json)) { Log.Warn($"json: {what}: the text is empty; values kept"); return false; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the text is not a JSON object");
            // Build every new value first, so a bad field half way leaves the record untouched.
            var staged = new List<(FieldInfo, object?)>();
            Stage(doc.RootElement, target, staged);
            // Assignments run in text order, so when a key appears twice the last one wins.
            foreach (var (f, v) in staged) f.SetValue(target, v);
            return true;
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            Log.Warn($"json: {what}: {FirstLine(ex.Message)}; values kept");
            return false;
        }
    }

    /// <summary>A new record of type T filled from the text; false when the text is malformed.</summary>
    public static bool TryFromJson<T>(string? json, out T record, string? source = null) where T : new()
    {
        record = new T();
        // If T is a struct, SetValue must act on one box, which is copied back below; without that
        // copy the caller would get an unchanged record. For a class, both variables are the same
        // object.
        object boxed = record;
        bool ok = FromJsonOverwrite(json, boxed, source ?? typeof(T).Name);
        record = (T)boxed;
        return ok;
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n];
    }

    /// <summary>
    /// OrderBy is a stable sort, so fields of the same class stay in the order reflection returned
    /// them. Fields marked [NonSerialized] are neither written nor read.
    /// </summary>
    internal static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, static type =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
            .OrderBy(f => DeclarationDepth(f.DeclaringType!, type))
            .ToArray());

    // Base-class fields come first, as they are declared first.
    private static int DeclarationDepth(Type declaring, Type type)
    {
        // For C : B : A, a field of A takes two steps up from C and gives -2, one of B gives -1
        // and one of C gives 0, so ascending order is A, B, C.
        int depth = 0;
        for (var t = type; t is not null && t != declaring; t = t.BaseType) depth++;
        return -depth;
    }

    // --- writing ---------------------------------------------------------------------------

    private static void WriteValue(Utf8JsonWriter w, object? v, Type type)
    {
        if (type == typeof(string)) { w.WriteStringValue((string?)v ?? ""); return; }
        if (type == typeof(bool)) { w.WriteBooleanValue((bool)v!); return; }
        // Must come before the switch, since GetTypeCode reports an enum's underlying number type.
        if (type.IsEnum) { w.WriteNumberValue(Convert.ToInt64(v, CultureInfo.InvariantCulture)); return; }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Int32: w.WriteNumberValue((int)v!); return;
            case TypeCode.Int64: w.WriteNumberValue((long)v!); return;
            case TypeCode.Int16: w.WriteNumberValue((short)v!); return;
            case TypeCode.Byte: w.WriteNumberValue((byte)v!); return;
            case TypeCode.UInt32: w.WriteNumberValue((uint)v!); return;
            // JSON has no NaN or infinity and the writer throws on them, so they are written as 0.
            case TypeCode.Single: w.WriteNumberValue(float.IsFinite((float)v!) ? (float)v! : 0f); return;
            case TypeCode.Double: w.WriteNumberValue(double.IsFinite((double)v!) ? (double)v! : 0d); return;
        }
        var elem = ElementType(type);
        if (elem is not null)
        {
            w.WriteStartArray();
            if (v is IEnumerable items) foreach (var item in items) WriteValue(w, item, elem);
            w.WriteEndArray();
            return;
        }
        // Record classes need a parameterless constructor for this, and must not hold a field of
        // their own type: each default would need another inside it.
        v ??= Activator.CreateInstance(type);
        w.WriteStartObject();
        foreach (var f in FieldsOf(type))
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(v), f.FieldType);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Matches List itself, not interfaces or classes derived from it.
    /// </summary>
    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    // --- reading ---------------------------------------------------------------------------

    private static void Stage(JsonElement obj, object target, List<(FieldInfo, object?)> staged)
    {
        var fields = FieldsOf(target.GetType());
        foreach (var p in obj.EnumerateObject())
        {
            var f = Array.Find(fields, x => x.Name == p.Name);
            if (f is null) continue; // unknown keys are ignored
            // Reads the target but never changes it. Names match case-sensitively.
            staged.Add((f, Read(p.Value, f.FieldType, f.GetValue(target), p.Name)));
        }
    }

    /// <summary>
    /// Only the nested-record branch uses current; name serves the error messages.
    /// </summary>
    private static object? Read(JsonElement e, Type type, object? current, string name)
    {
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.Null) return "";
            if (e.ValueKind != JsonValueKind.String) throw new FormatException($"'{name}' should be a string");
            return e.GetString();
        }
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException($"'{name}' should be true or false"),
            };
        }
        if (type.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long n)) return Enum.ToObject(type, n);
            // Names are accepted as well as integers, with exact case.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), out var named)) return named;
            throw new FormatException($"'{name}' should be an integer");
        }
        switch (Type.GetTypeCode(type))
        {
            // The checked casts turn an out-of-range number into an OverflowException, which
            // rejects the whole text. Unchecked, 300 in a byte field would silently become 44.
            case TypeCode.Int32: return checked((int)Integer(e, name));
            case TypeCode.Int64: return Integer(e, name);
            case TypeCode.Int16: return checked((short)Integer(e, name));
            case TypeCode.Byte: return checked((byte)Integer(e, name));
            case TypeCode.UInt32: return checked((uint)Integer(e, name));
            case TypeCode.Single: return (float)Number(e, name);
            case TypeCode.Double: return Number(e, name);
        }
        var elem = ElementType(type);
        if (elem is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return type.IsArray ? Array.CreateInstance(elem, 0) : Activator.CreateInstance(type);
            if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"'{name}' should be an array");
            var items = new List<object?>();
            int i = 0;
            // Elements start from defaults, not from the old list's element at that index, so keys
            // missing inside an element do not keep earlier values.
            foreach (var item in e.EnumerateArray())
                items.Add(Read(item, elem, elem.IsValueType ? Activator.CreateInstance(elem) : null, $"{name}[{i++}]"));
            if (type.IsArray)
            {
                var arr = Array.CreateInstance(elem, items.Count);
                for (int k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
                return arr;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        // Unlike strings and lists, a null here leaves the present value alone.
        if (e.ValueKind == JsonValueKind.Null) return current;
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"'{name}' should be an object");
        // Nested record: overwrite a copy of the current value, so missing keys keep theirs.
        object nested = current is null ? Activator.CreateInstance(type)! : CopyOf(current);
        // These values go into the copy at once, but the copy reaches the live record only through
        // the outer staged list, so a later error still leaves it untouched.
        var staged = new List<(FieldInfo, object?)>();
        Stage(e, nested, staged);
        foreach (var (f, v) in staged) f.SetValue(nested, v);
        return nested;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// The copy is shallow, which suffices because Read builds new lists and copies nested records
    /// instead of changing shared ones.
    /// </summary>
    private static object CopyOf(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

    private static long Integer(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"'{name}' should be a number");
        if (e.TryGetInt64(out long v)) return v;
        double d = e.GetDouble();
        // Accepts whole numbers written as 3.0 or 1e3, which TryGetInt64 refuses; 3.5 fails. The
        // 9e15 limit lies just under 2^53, below which a double holds every integer exactly.
        if (d == Math.Floor(d) && Math.Abs(d) < 9e15) return (long)d;
        throw new FormatException($"'{name}' should be a whole number");
    }

    private static double Number(JsonElement e, string name)
    {
        // A quoted number such as "1.5" is rejected, not converted.
        if (e.ValueKind != JsonValueKind.Number) throw new FormatException($"'{name}' should be a number");
        return e.GetDouble();
    }
}
