using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dapplewick.Engine.Storage;

/// <summary>The kind of value a preference key holds.</summary>
internal enum PreferenceKind : byte { Int, Float, String }

/// <summary>One stored preference value.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    public bool SameAs(PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}

/// <summary>
/// The text form of the preferences: <c>{"ints": {...}, "floats": {...}, "strings": {...}}</c>, keys sorted.
/// Floats are written in their shortest exact form; NaN and the infinities, which JSON numbers cannot hold,
/// are written as the strings "NaN", "Infinity" and "-Infinity". Text is UTF-8; a lone UTF-16 surrogate (never
/// valid text) is saved as U+FFFD.
/// </summary>
internal static class PreferenceFile
{
    private const string Ints = "ints", Floats = "floats", Strings = "strings";
    private const string NaN = "NaN", PositiveInfinity = "Infinity", NegativeInfinity = "-Infinity";

    // The relaxed encoder keeps accents and quotes legible; the file is never embedded in a web page.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Write(IBufferWriter<byte> output, IReadOnlyDictionary<string, PreferenceValue> values)
    {
        string[] keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);

        using var writer = new Utf8JsonWriter(output, WriterOptions);
        writer.WriteStartObject();
        foreach (var (section, kind) in new[] { (Ints, PreferenceKind.Int), (Floats, PreferenceKind.Float), (Strings, PreferenceKind.String) })
        {
            writer.WriteStartObject(section);
            foreach (string key in keys)
            {
                PreferenceValue value = values[key];
                if (value.Kind != kind) continue;
                writer.WritePropertyName(key);
                switch (kind)
                {
                    case PreferenceKind.Int: writer.WriteNumberValue(value.Int); break;
                    case PreferenceKind.Float: WriteFloat(writer, value.Float); break;
                    default: writer.WriteStringValue(value.String); break;
                }
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(float.IsNaN(value) ? NaN : value > 0 ? PositiveInfinity : NegativeInfinity);
    }

    /// <summary>
    /// Reads the text form. Returns null and a reason a person can understand when it is not exactly that form:
    /// not JSON, cut short, another shape, a value of the wrong type, a number out of range, or a key given twice.
    /// Missing sections are empty.
    /// </summary>
    public static Dictionary<string, PreferenceValue>? TryRead(ReadOnlySpan<byte> utf8, out string problem)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..]; // a byte order mark some editors add
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 4 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                return Fail("it is not a JSON object", out problem);

            var seenSections = new HashSet<string>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string section = reader.GetString()!;
                PreferenceKind kind;
                switch (section)
                {
                    case Ints: kind = PreferenceKind.Int; break;
                    case Floats: kind = PreferenceKind.Float; break;
                    case Strings: kind = PreferenceKind.String; break;
                    default: return Fail($"it has an unknown section \"{section}\"", out problem);
                }
                if (!seenSections.Add(section)) return Fail($"the section \"{section}\" appears twice", out problem);
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject) return Fail($"\"{section}\" is not an object", out problem);

                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString()!;
                    reader.Read();
                    if (!TryReadValue(ref reader, kind, out PreferenceValue value))
                        return Fail($"the value of \"{key}\" in \"{section}\" is not {Describe(kind)}", out problem);
                    if (!values.TryAdd(key, value)) return Fail($"the key \"{key}\" is given more than once", out problem);
                }
                if (reader.TokenType != JsonTokenType.EndObject) return Fail("it is not complete", out problem);
            }
            if (reader.TokenType != JsonTokenType.EndObject) return Fail("it is not complete", out problem);
            if (reader.Read()) return Fail("there is more text after the end", out problem);
        }
        catch (JsonException e)
        {
            return Fail($"it is not valid JSON ({e.Message})", out problem);
        }
        catch (InvalidOperationException e)
        {
            return Fail($"it holds unreadable text ({e.Message})", out problem);
        }
        problem = "";
        return values;
    }

    private static bool TryReadValue(ref Utf8JsonReader reader, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case PreferenceKind.Int:
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int i)) return false;
                value = PreferenceValue.Of(i);
                return true;
            case PreferenceKind.Float:
                if (reader.TokenType == JsonTokenType.Number)
                {
                    // A number too big for a float would read as infinity; that is not what the file says.
                    if (!reader.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
                    value = PreferenceValue.Of(f);
                    return true;
                }
                if (reader.TokenType != JsonTokenType.String) return false;
                if (reader.ValueTextEquals(NaN)) value = PreferenceValue.Of(float.NaN);
                else if (reader.ValueTextEquals(PositiveInfinity)) value = PreferenceValue.Of(float.PositiveInfinity);
                else if (reader.ValueTextEquals(NegativeInfinity)) value = PreferenceValue.Of(float.NegativeInfinity);
                else return false;
                return true;
            default:
                if (reader.TokenType != JsonTokenType.String) return false;
                value = PreferenceValue.Of(reader.GetString()!);
                return true;
        }
    }

    private static string Describe(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "a whole number that fits 32 bits",
        PreferenceKind.Float => "a number that fits a float (or \"NaN\", \"Infinity\", \"-Infinity\")",
        _ => "a string",
    };

    private static Dictionary<string, PreferenceValue>? Fail(string reason, out string problem)
    {
        problem = reason;
        return null;
    }
}
