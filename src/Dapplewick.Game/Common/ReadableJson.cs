using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Dapplewick.Game.Common;

/// <summary>The game's small JSON files that a person can read: written with apostrophes and accents as they are, read back whole or not at all.</summary>
public static class ReadableJson
{
    /// <summary>The generated <paramref name="options"/> of a file's document, writing text as it is.</summary>
    public static JsonSerializerOptions Options(JsonSerializerOptions options) => new(options) { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The document in <paramref name="bytes"/>, or null with what is wrong with it in <paramref name="problem"/> ("is
    /// not a readable <paramref name="kind"/> …", or what <paramref name="check"/> found).
    /// </summary>
    public static T? TryRead<T>(byte[] bytes, JsonTypeInfo<T> type, string kind, Func<T?, string?> check, out string problem) where T : class
    {
        T? document;
        try
        {
            document = JsonSerializer.Deserialize(bytes, type);
        }
        catch (JsonException e)
        {
            problem = $"is not a readable {kind} ({e.Message})";
            return null;
        }
        problem = check(document) ?? "";
        return problem.Length == 0 ? document : null;
    }
}
