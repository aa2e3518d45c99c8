/*
 * Converts the preference dictionary to JSON and back for PrefsStore, which does the file handling
 * itself. Write is handed the stream of the temporary file during a save; TryRead is handed the
 * full bytes of a main, backup or temporary file during a load and passes each entry to
 * TryReadValue. The two directions share the tags "i", "f" and "s", so a change to one must be
 * matched in the other. Parse failures come back as false with a reason, on which PrefsStore
 * decides what to load next.
 */
using System.Globalization;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// The on-disk form of the store:
/// <c>{"version":1,"values":{"key":{"t":"i","v":3},"vol":{"t":"f","v":0.5},"name":{"t":"s","v":"x"}}}</c>.
/// Keys are written in ordinal order so the same contents always give the same bytes.
/// Floats are written in their shortest round-trip form and parsed back with a correctly rounding
/// parser, so every bit survives; NaN and the infinities, which JSON has no number for, are strings.
/// </summary>
internal static class PrefsFile
{
    /// <summary>
    /// Write stamps this number and TryRead accepts no other, so raising it alone makes every
    /// existing file count as unreadable.
    /// </summary>
    public const int Version = 1;

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public static void Write(Stream stream, Dictionary<string, PrefValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        using var w = new Utf8JsonWriter(stream, WriterOptions);
        // Reserved once outside the loop, since stack space is released only when the method
        // returns. 32 bytes hold the longest float text, for example -1.1754944E-38 with 14
        // characters.
        Span<byte> number = stackalloc byte[32];
        w.WriteStartObject();
        w.WriteNumber("version", Version);
        w.WriteStartObject("values");
        foreach (var key in keys)
        {
            var v = values[key];
            w.WriteStartObject(key);
            switch (v.Kind)
            {
                case PrefKind.Int:
                    w.WriteString("t", "i");
                    w.WriteNumber("v", v.Int);
                    break;
                case PrefKind.Float:
                    w.WriteString("t", "f");
                    w.WritePropertyName("v");
                    if (float.IsFinite(v.Float))
                    {
                        // "R" on float is the shortest text that parses back to the same bits.
                        v.Float.TryFormat(number, out int len, "R", CultureInfo.InvariantCulture);
                        // Raw output keeps the digits exactly as formatted. Validation can be
                        // skipped because a finite float in the invariant culture is already a
                        // JSON number, such as 0.5 or 1E+10.
                        w.WriteRawValue(number[..len], skipInputValidation: true);
                    }
                    else
                    {
                        // NaN must be tested first: NaN > 0 is false, so it would otherwise be
                        // written as "-Infinity".
                        w.WriteStringValue(float.IsNaN(v.Float) ? "NaN" : v.Float > 0 ? "Infinity" : "-Infinity");
                    }
                    break;
                // Strings land here, and so would any kind added without a case of its own.
                default:
                    w.WriteString("t", "s");
                    w.WriteString("v", v.String);
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        // Pushes the writer's buffered bytes into the stream, which stays open so that PrefsStore
        // can flush it to the device.
        w.Flush();
    }

    /// <summary>Parses a whole file; any flaw rejects all of it, so a damaged file never half-loads.</summary>
    public static bool TryRead(ReadOnlyMemory<byte> bytes, out Dictionary<string, PrefValue> values, out string error)
    {
        // Assigned before any check, so callers get an empty dictionary on failure, not null.
        // Ordinal comparison keeps "Vol" and "vol" apart.
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var span = bytes.Span;
        // Skips a UTF-8 byte order mark, which the JSON parser would reject. A file holding only
        // the mark then counts as empty.
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
            bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            error = "file is empty";
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes, ReaderOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail("root is not an object", out error);
            // The kind is checked first because TryGetInt32 throws on a non-number, and the catch
            // below handles only JsonException.
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number
                || !ver.TryGetInt32(out int version))
                return Fail("no version number", out error);
            if (version != Version)
                return Fail($"unsupported version {version}", out error);
            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
                return Fail("no values object", out error);

            foreach (var entry in list.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, out var value))
                {
                    // Drops entries accepted before the bad one: with a good "a" and then a bad
                    // "b", "a" is already stored here.
                    values.Clear();
                    return Fail($"bad entry \"{entry.Name}\"", out error);
                }
                // The indexer lets the last of two equal keys win, where Add would throw.
                values[entry.Name] = value;
            }
        }
        catch (JsonException e)
        {
            values.Clear();
            return Fail(e.Message, out error);
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Decodes one tagged entry. An unknown tag or a value of the wrong JSON kind gives false,
    /// which makes TryRead reject the file; extra properties are ignored.
    /// </summary>
    static bool TryReadValue(JsonElement e, out PrefValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("t", out var t) || t.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("v", out var v))
            return false;

        if (t.ValueEquals("i"))
        {
            // Fractions such as 3.5 and numbers beyond the int range fail here instead of being
            // rounded or wrapped.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
            value = PrefValue.FromInt(i);
            return true;
        }
        if (t.ValueEquals("f"))
        {
            if (v.ValueKind == JsonValueKind.Number)
            {
                // Parsing an oversized number such as 1e39 succeeds with infinity, so the finite
                // check is what refuses it.
                if (!float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                    || !float.IsFinite(f))
                    return false;
                value = PrefValue.FromFloat(f);
                return true;
            }
            if (v.ValueKind == JsonValueKind.String)
            {
                if (v.ValueEquals("NaN")) value = PrefValue.FromFloat(float.NaN);
                else if (v.ValueEquals("Infinity")) value = PrefValue.FromFloat(float.PositiveInfinity);
                else if (v.ValueEquals("-Infinity")) value = PrefValue.FromFloat(float.NegativeInfinity);
                else return false;
                return true;
            }
            return false;
        }
        if (t.ValueEquals("s"))
        {
            if (v.ValueKind != JsonValueKind.String) return false;
            value = PrefValue.FromString(v.GetString()!);
            return true;
        }
        return false;
    }

    static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }
}
