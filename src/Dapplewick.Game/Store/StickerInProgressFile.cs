using System.Text.Json;
using System.Text.Json.Serialization;

using Dapplewick.Game.Common;

namespace Dapplewick.Game.Store;

/// <summary>What the player was doing with a sticker not yet stuck on.</summary>
public enum StickerStep
{
    [JsonStringEnumMemberName("painting")] Painting,
    [JsonStringEnumMemberName("peeling")] Peeling,
    [JsonStringEnumMemberName("placing")] Placing,
}

/// <summary>
/// The sticker in progress on the disk, so that closing the game never loses it: a readable JSON document naming the
/// workshop, the gadget on the bench, the level it will become, the design, the stage and the step, the placing pose,
/// the swatch and the tool in hand, and the picture of every canvas as a PNG (base64).
/// <code>
/// { "version": 1, "workshop": "Workbench", "gadget": 0, "level": 3, "design": "Star", "template": 2,
///   "step": "peeling", "stage": 1, "peel": 0.9, "target": [0, 0, 0], "scale": [0.5, 0.5, 0.5],
///   "swatch": "Navy", "tool": "Roller",
///   "parts": [ "iVBORw0…", … ], "films": [ null, "iVBORw0…", … ] }
/// </code>
/// <c>parts</c> holds every part of the sticker and <c>films</c> every layer of its stencil, by stage; a film already
/// peeled is null (it is gone for good). <c>peel</c> is how far the film being peeled is rolled back, <c>target</c>
/// and <c>scale</c> where the sticker was being placed (the drag target's local position) and its size.
/// <c>swatch</c> is the English name of the colour or pattern chosen on the palette, <c>tool</c> the name of the tool in
/// hand. A file written before they were kept has neither, and the sticker comes back with the first swatch and the
/// marker; a name the game does not know, or a locked tool not lent for this sticker, gives way to them the same way.
/// The undo history is not kept: after a start, undo goes back no further than the sticker as it came back.
/// </summary>
public static class StickerInProgressFile
{
    public const string FileName = "sticker-in-progress.json";
    public const int CurrentVersion = 1;
    /// <summary>Larger files cannot be ours (eight 512-pixel pictures take well under 8 MiB); they are set aside unread.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly StickerInProgressJsonContext Json = new(ReadableJson.Options(StickerInProgressJsonContext.Default.Options));

    public sealed class Document
    {
        public int Version { get; set; }
        public string? Workshop { get; set; }
        public int Gadget { get; set; }
        public int Level { get; set; }
        public string? Design { get; set; }
        public int Template { get; set; }
        public StickerStep Step { get; set; }
        public int Stage { get; set; }
        public float Peel { get; set; }
        public float[]? Target { get; set; }
        public float[]? Scale { get; set; }
        public string? Swatch { get; set; }
        public string? Tool { get; set; }
        public List<byte[]?>? Parts { get; set; }
        public List<byte[]?>? Films { get; set; }
    }

    public static byte[] Write(Document document) => JsonSerializer.SerializeToUtf8Bytes(document, Json.Document);

    /// <summary>The document in <paramref name="bytes"/>, or null with what is wrong with it in <paramref name="problem"/>.</summary>
    public static Document? TryRead(byte[] bytes, out string problem) => ReadableJson.TryRead(bytes, Json.Document, "sticker in progress", Check, out problem);

    private static string? Check(Document? d)
    {
        if (d == null) return "holds no sticker";
        if (d.Version != CurrentVersion) return $"has version {d.Version}, which this game does not know";
        if (string.IsNullOrEmpty(d.Workshop) || string.IsNullOrEmpty(d.Design)) return "does not name its workshop and design";
        if (d.Gadget < 0 || d.Level < 0 || d.Template < 0 || d.Stage < 0) return "holds a negative gadget, level, design or stage";
        if (!Enum.IsDefined(d.Step)) return $"names no step the game knows ({(int)d.Step})";
        if (d.Parts is not { Count: > 0 } parts || d.Films == null || d.Films.Count != parts.Count) return "lacks the pictures of its parts and films";
        if (d.Stage >= parts.Count) return $"has its stage {d.Stage} past its {parts.Count} parts";
        if (parts.Any(p => p is not { Length: > 0 })) return "has a part with no picture";
        for (int j = 0; j < d.Films.Count; j++)
            if ((d.Films[j] is { Length: > 0 }) != (j >= d.Stage)) return $"has film {j} {(j < d.Stage ? "peeled but with a picture" : "with no picture")}";
        if (!float.IsFinite(d.Peel)) return "has a peel that is not a number";
        if (d.Target is not { Length: 3 } target || !target.All(float.IsFinite)) return "has a placing target that is not three numbers";
        if (d.Scale is not { Length: 3 } scale || !scale.All(s => float.IsFinite(s) && s > 0f)) return "has a size that is not three positive numbers";
        return null;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(StickerInProgressFile.Document))]
internal sealed partial class StickerInProgressJsonContext : JsonSerializerContext;
