/*
 * Checks and converts the JSON elements of one level file, turning bad input into a
 * LevelFormatException that names the file and the field. A caller passes each element with its
 * path, first checking an object's members with Object, then fetching them with Required or
 * Optional and converting them with a typed reader. The typed readers check the element's kind
 * before reading its value, since JsonElement's getters throw on the wrong kind. The only state is
 * the file name, so reads do not affect one another.
 */
using System.Globalization;
using System.Text.Json;

namespace CargoHaul.Game.Levels;

/// <summary>Reads typed values out of one level file's JSON, failing with the file's name and the field's path.</summary>
internal sealed class JsonFields
{
    public JsonFields(string fileName) => FileName = fileName;

    public string FileName { get; }

    /// <summary>
    /// Returns the exception instead of throwing it, so call sites write "throw Fail(...)" and the
    /// compiler sees that the path ends there. A null field means the problem has no path to name,
    /// as for a bad name at the root.
    /// </summary>
    public LevelFormatException Fail(string? field, string problem) => new(FileName, field, problem);

    /// <summary>Checks that <paramref name="e"/> is an object whose members are all known and appear once.</summary>
    public void Object(JsonElement e, string path, params string[] known)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, $"must be an object {{ ... }}, found {Describe(e)}");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in e.EnumerateObject())
        {
            // NameOf reads the name first, so an undecodable one fails here with a path and the
            // plain m.Name reads below cannot throw.
            string field = Join(path, NameOf(m, path));
            if (!seen.Add(m.Name)) throw Fail(field, "appears twice");
            if (System.Array.IndexOf(known, m.Name) < 0) throw Fail(field, $"is not a known field (known: {string.Join(", ", known)})");
        }
    }

    /// <summary>
    /// Only absence fails here: a member that is present but null is returned, and the typed reader
    /// then rejects it. The element must be an object, or TryGetProperty throws without a field
    /// path.
    /// </summary>
    public JsonElement Required(JsonElement obj, string path, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) throw Fail(Join(path, name), "is missing");
        return v;
    }

    /// <summary>
    /// An explicit null counts as absent, so the caller's default applies to both.
    /// </summary>
    public bool Optional(JsonElement obj, string name, out JsonElement value)
    {
        if (obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
        value = default;
        return false;
    }

    public float Number(JsonElement e, string path, float min, float max, string unit = "")
    {
        if (e.ValueKind != JsonValueKind.Number) throw Fail(path, $"must be a number, found {Describe(e)}");
        // The float test catches values that fit a double but not a float: 1e39 is finite until it
        // is narrowed to infinity.
        if (!e.TryGetDouble(out double d) || !double.IsFinite(d) || !float.IsFinite((float)d))
            throw Fail(path, $"{e.GetRawText()} is not a finite number");
        if (d < min || d > max) throw Fail(path, $"{Fmt((float)d)}{unit} is outside {Fmt(min)} to {Fmt(max)}{unit}");
        return (float)d;
    }

    /// <summary>
    /// Both bounds are inclusive, and because they are ints the final cast cannot overflow. A
    /// fraction such as 1.5 fails in TryGetInt64.
    /// </summary>
    public int Integer(JsonElement e, string path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Fail(path, $"must be a whole number, found {Describe(e)}");
        if (!e.TryGetInt64(out long v)) throw Fail(path, $"{e.GetRawText()} is not a whole number");
        if (v < min || v > max) throw Fail(path, $"{v} is outside {min} to {max}");
        return (int)v;
    }

    public bool Boolean(JsonElement e, string path)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        throw Fail(path, $"must be true or false, found {Describe(e)}");
    }

    public string Text(JsonElement e, string path, int maxLength)
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail(path, $"must be a text in quotes, found {Describe(e)}");
        var s = StringOf(e, path);
        // Text of only spaces counts as empty; accepted text is returned untrimmed, and its length
        // is counted in UTF-16 units.
        if (string.IsNullOrWhiteSpace(s)) throw Fail(path, "must not be empty");
        if (s.Length > maxLength) throw Fail(path, $"is {s.Length} characters long; at most {maxLength} fit");
        return s;
    }

    /// <summary>One of <paramref name="names"/> (exact, lower case); returns its index.</summary>
    public int Choice(JsonElement e, string path, IReadOnlyList<string> names)
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail(path, $"must be one of {Quoted(names)}, found {Describe(e)}");
        var s = StringOf(e, path);
        for (int i = 0; i < names.Count; i++)
            if (names[i] == s) return i;
        throw Fail(path, $"\"{s}\" is not one of {Quoted(names)}");
    }

    public List<JsonElement> Array(JsonElement e, string path, int minCount, int maxCount)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(path, $"must be a list [ ... ], found {Describe(e)}");
        int n = e.GetArrayLength();
        if (n < minCount) throw Fail(path, $"has {n} entries; at least {minCount} are needed");
        if (n > maxCount) throw Fail(path, $"has {n} entries; at most {maxCount} are allowed");
        var list = new List<JsonElement>(n);
        foreach (var x in e.EnumerateArray()) list.Add(x);
        return list;
    }

    /// <summary>A list of exactly <paramref name="count"/> numbers, each within its range.</summary>
    public float[] Tuple(JsonElement e, string path, int count, float min, float max, string unit = "")
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw Fail(path, $"must be a list of {count} numbers, found {Describe(e)}");
        var r = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // The index joins the path, so a bad second entry of "size" is reported as "size[1]".
            r[i] = Number(x, $"{path}[{i}]", min, max, unit);
            i++;
        }
        return r;
    }

    /// <summary>A text's value; an unpaired surrogate escape (such as \ud800) fails with the field's path.</summary>
    public string StringOf(JsonElement e, string path)
    {
        try { return e.GetString()!; }
        catch (InvalidOperationException) { throw Fail(path, Unreadable); }
    }

    private string NameOf(JsonProperty m, string path)
    {
        // The unreadable name cannot be quoted, so the error carries the path of the object
        // holding it.
        try { return m.Name; }
        catch (InvalidOperationException) { throw Fail(path.Length == 0 ? null : path, "a field name " + Unreadable); }
    }

    private const string Unreadable = "holds text that is not valid Unicode (an unpaired surrogate escape such as \\ud800, or bytes that are not UTF-8)";

    /// <summary>
    /// The root's path is empty, so its members get no leading dot: "" and "at" give "at", "stand"
    /// and "at" give "stand.at".
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    public static string Fmt(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Lets Describe word an error about undecodable text without throwing a second exception.
    /// </summary>
    private static string? TryString(JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static string Quoted(IReadOnlyList<string> names)
    {
        var parts = new string[names.Count];
        for (int i = 0; i < names.Count; i++) parts[i] = "\"" + names[i] + "\"";
        return string.Join(", ", parts);
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        JsonValueKind.String => TryString(e) is { } s ? $"\"{s}\"" : "a text that is not valid Unicode",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };
}
