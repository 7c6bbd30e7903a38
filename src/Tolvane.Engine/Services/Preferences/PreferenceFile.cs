/*
 * Converts preferences between a dictionary of tagged values and UTF-8 JSON bytes. Writing splits
 * the dictionary into sections by kind; reading runs the sections through one shared routine, with
 * a small converter for each kind that returns null when an element does not fit. Reading is all
 * or nothing: one unsuitable value raises FormatException, and no partial dictionary is returned.
 * The section a value sits in is what records its kind, so a whole-number float still comes back
 * as a float.
 */
using System.Globalization;
using System.Text.Json;

namespace Tolvane.Engine.Services.Preferences;

/// <summary>
/// The text form of the preferences: one JSON object with a section per kind of value,
/// <c>{"strings": {...}, "ints": {...}, "floats": {...}}</c>. Floats that JSON cannot hold as
/// numbers (NaN, infinities) are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFile
{
    private const string Strings = "strings";
    private const string Ints = "ints";
    private const string Floats = "floats";

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is copied, because it holds output back until
        // flushed; copying earlier could give truncated JSON.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            WriteSection(json, Strings, values, PreferenceKind.String);
            WriteSection(json, Ints, values, PreferenceKind.Int);
            WriteSection(json, Floats, values, PreferenceKind.Float);
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <exception cref="FormatException">The text is not a complete preferences document.</exception>
    public static Dictionary<string, PreferenceValue> Read(ReadOnlySpan<byte> text)
    {
        JsonDocument document;
        try
        {
            // Empty input is not valid JSON either, so it ends as a FormatException rather than as
            // an empty set of preferences.
            document = JsonDocument.Parse(text.ToArray());
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("the document is not a JSON object");
            // Keys are case-sensitive. The sections share this dictionary, so a key present in
            // several keeps the value read last: floats over ints over strings.
            var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            ReadSection(root, Strings, values, ReadString);
            ReadSection(root, Ints, values, ReadInt);
            ReadSection(root, Floats, values, ReadFloat);
            return values;
        }
    }

    private static void WriteSection(Utf8JsonWriter json, string section,
        IReadOnlyDictionary<string, PreferenceValue> values, PreferenceKind kind)
    {
        json.WriteStartObject(section);
        // Ordinal sorting makes the output independent of dictionary order and culture, so equal
        // preferences give identical bytes.
        foreach (var (key, value) in values.Where(v => v.Value.Kind == kind).OrderBy(v => v.Key, StringComparer.Ordinal))
        {
            switch (kind)
            {
                case PreferenceKind.String:
                    json.WriteString(key, value.Text);
                    break;
                case PreferenceKind.Int:
                    json.WriteNumber(key, value.Int);
                    break;
                // The finite case must stay ahead of the plain Float case: WriteNumber throws on
                // NaN and infinities, which therefore fall through to the string form.
                case PreferenceKind.Float when float.IsFinite(value.Float):
                    json.WriteNumber(key, value.Float);
                    break;
                case PreferenceKind.Float:
                    json.WriteString(key, value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        json.WriteEndObject();
    }

    private static void ReadSection(JsonElement root, string section, Dictionary<string, PreferenceValue> values,
        Func<JsonElement, PreferenceValue?> read)
    {
        // A missing section just adds nothing, so "{}" reads as no preferences; a section of
        // another JSON type is an error.
        if (!root.TryGetProperty(section, out var members))
            return;
        if (members.ValueKind != JsonValueKind.Object)
            throw new FormatException($"\"{section}\" is not an object");
        foreach (var member in members.EnumerateObject())
        {
            values[member.Name] = read(member.Value)
                ?? throw new FormatException($"\"{section}\".\"{member.Name}\" has a value of the wrong kind");
        }
    }

    private static PreferenceValue? ReadString(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? PreferenceValue.Of(e.GetString()!) : null;

    /// <summary>
    /// Fractions and numbers outside the int range, such as 1.5 or 3000000000, give null and so
    /// make the whole read fail.
    /// </summary>
    private static PreferenceValue? ReadInt(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? PreferenceValue.Of(i) : null;

    /// <summary>
    /// The finite check rejects numbers too large for a float, such as 1e39, which can parse as
    /// infinity. Infinity is accepted only in its string spelling, matching what the writer emits.
    /// </summary>
    private static PreferenceValue? ReadFloat(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetSingle(out var f) && float.IsFinite(f) => PreferenceValue.Of(f),
        JsonValueKind.String when e.GetString() is "NaN" or "Infinity" or "-Infinity" =>
            PreferenceValue.Of(float.Parse(e.GetString()!, CultureInfo.InvariantCulture)),
        _ => null,
    };
}

internal enum PreferenceKind
{
    String,
    Int,
    Float,
}

/// <summary>
/// Kind tells which of the three payload fields counts. The factories fill the others with "" or 0,
/// so record equality, which compares all the fields, depends only on kind and value.
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, string Text, int Int, float Float)
{
    public static PreferenceValue Of(string text) => new(PreferenceKind.String, text, 0, 0);

    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, "", value, 0);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, "", 0, value);
}
