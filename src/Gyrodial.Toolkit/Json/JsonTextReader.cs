/*
 * Turns JSON text into a tree in one forward pass, without recursion, so nesting costs heap rather
 * than call stack. Read prepares the bytes and limits and ReadTree loops over the tokens, keeping
 * unfinished containers on a stack, while ReadNumber and ReadText decode the current token. Bad
 * syntax and excess depth both come back as a null reference, whereas the JSON literal null yields
 * JsonValue.Null. Strings the tokenizer will not decode fall back to Unescape.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gyrodial.Toolkit;

/// <summary>Builds a <see cref="JsonValue"/> tree from text with System.Text.Json's tokenizer.</summary>
internal static class JsonTextReader
{
    public static JsonValue? Read(string? text, int maxDepth)
    {
        if (string.IsNullOrEmpty(text)) return null;
        // A byte-order mark left at the front by a reader that kept it is not content.
        if (text[0] == '\uFEFF') text = text[1..];
        // A negative limit counts as 0, which admits only a bare scalar. It also keeps the
        // tokenizer's limit at 1 or more, since JsonReaderOptions takes 0 to mean its default.
        maxDepth = Math.Max(0, maxDepth);
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        // The tokenizer's own limit sits above ours, so ours decides and its never fires first.
        var options = new JsonReaderOptions
        {
            MaxDepth = maxDepth >= int.MaxValue - 1 ? int.MaxValue : maxDepth + 1,
            CommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        };
        try
        {
            var reader = new Utf8JsonReader(utf8, options);
            return ReadTree(ref reader, maxDepth);
        }
        catch (JsonException)
        {
            // Text that is only white space, or only a byte-order mark, ends here too, because the
            // tokenizer finds no value.
            return null;
        }
    }

    private static JsonValue? ReadTree(ref Utf8JsonReader reader, int maxDepth)
    {
        var open = new Stack<JsonValue>();
        // Holds the latest property name until its value arrives. A nested object may overwrite
        // it, because that object was attached to its parent under the name when it opened.
        string? key = null;
        JsonValue? root = null;
        while (reader.Read())
        {
            JsonValue value;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    key = ReadText(ref reader);
                    continue;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    open.Pop();
                    continue;
                case JsonTokenType.StartObject:
                    value = JsonValue.NewObject();
                    break;
                case JsonTokenType.StartArray:
                    value = JsonValue.NewArray();
                    break;
                case JsonTokenType.String:
                    value = JsonValue.From(ReadText(ref reader));
                    break;
                case JsonTokenType.Number:
                    value = JsonValue.From(ReadNumber(ref reader));
                    break;
                case JsonTokenType.True:
                    value = JsonValue.From(true);
                    break;
                case JsonTokenType.False:
                    value = JsonValue.From(false);
                    break;
                case JsonTokenType.Null:
                    value = JsonValue.Null;
                    break;
                default:
                    return null;
            }

            // A container is attached while still empty; its children reach it later through the
            // stack.
            if (open.Count == 0) root = value;
            else if (open.Peek().IsArray) open.Peek().AddParsed(value);
            else open.Peek().SetParsed(key!, value);

            if (value.IsObject || value.IsArray)
            {
                // The count excludes the container being opened: with a limit of 1, [1] passes,
                // but the inner array of [[1]] finds one already open and is refused.
                if (open.Count >= maxDepth) return null;
                open.Push(value);
            }
        }
        // The tokenizer has already refused truncated text and anything after the value.
        return open.Count == 0 ? root : null;
    }

    private static float ReadNumber(ref Utf8JsonReader reader)
    {
        // Narrowing can round or overflow: 16777217 becomes 16777216, and 1e39 becomes infinity.
        if (reader.TryGetDouble(out double d)) return (float)d;
        // Out of double range: the grammar is already checked, so this only settles the sign.
        var raw = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
        return double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out d)
            ? (float)d
            : raw.StartsWith('-') ? float.NegativeInfinity : float.PositiveInfinity;
    }

    private static string ReadText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escaped unpaired surrogate: the tokenizer refuses to decode it; keep the rest
            // of the text and put U+FFFD in its place rather than losing the whole document.
            var raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray();
            return Unescape(raw);
        }
    }

    /// <summary>
    /// Needs the raw bytes of a string the tokenizer has accepted: the reads after a backslash are
    /// unchecked and rely on complete escapes.
    /// </summary>
    private static string Unescape(byte[] raw)
    {
        var units = new StringBuilder(raw.Length);
        int i = 0;
        while (i < raw.Length)
        {
            int start = i;
            while (i < raw.Length && raw[i] != (byte)'\\') i++;
            // Cutting at a backslash byte cannot split a character, as multi-byte UTF-8 sequences
            // contain no ASCII bytes.
            if (i > start) units.Append(Encoding.UTF8.GetString(raw, start, i - start));
            if (i >= raw.Length) break;
            char e = (char)raw[i + 1];
            i += 2;
            switch (e)
            {
                case 'n': units.Append('\n'); break;
                case 'r': units.Append('\r'); break;
                case 't': units.Append('\t'); break;
                case 'b': units.Append('\b'); break;
                case 'f': units.Append('\f'); break;
                case 'u':
                    units.Append((char)int.Parse(Encoding.ASCII.GetString(raw, i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i += 4;
                    break;
                default: units.Append(e); break; // " \ /
            }
        }
        for (int k = 0; k < units.Length; k++)
        {
            if (char.IsHighSurrogate(units[k]) && k + 1 < units.Length && char.IsLowSurrogate(units[k + 1])) k++;
            else if (char.IsSurrogate(units[k])) units[k] = '\uFFFD';
        }
        return units.ToString();
    }
}
