using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavik.AdvancedSystem;

/// <summary>
/// Indented JSON text of the save store, two spaces per level. Strings are escaped only where JSON demands it
/// (quote, backslash, control characters), so names and texts in any script stay as the records hold them.
/// What it writes it reads back: both ways stop at <see cref="MaxDepth"/> levels, and numbers JSON can't hold are refused.
/// </summary>
internal static class SaveJsonText
{
    /// <summary>Levels of nesting of a whole save file, its top object included.</summary>
    public const int MaxDepth = 64;

    private const string Indent = "  ";

    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false, MaxDepth = MaxDepth };

    /// <summary>The text of <paramref name="node"/> as a whole file, or null, with the reason, when it could not be read back.</summary>
    public static string? Write(JsonNode? node, out string? problem)
    {
        var sb = new StringBuilder(256);
        return TryWrite(sb, node, 1, out problem) ? sb.ToString() : null;
    }

    /// <summary>
    /// Appends the text of <paramref name="node"/>, which sits at level <paramref name="depth"/> of a file (the file's
    /// top object is level 1). False, with the reason, when the file could not read it back; the builder is then
    /// left as it was.
    /// </summary>
    public static bool TryWrite(StringBuilder sb, JsonNode? node, int depth, out string? problem)
    {
        int start = sb.Length;
        problem = null;
        if (WriteNode(sb, node, depth, ref problem))
        {
            return true;
        }

        sb.Length = start;
        return false;
    }

    /// <summary>Null when <paramref name="node"/>, at level <paramref name="depth"/> of a file, can be written and read back; else why not.</summary>
    public static string? Problem(JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject obj:
                if (depth > MaxDepth)
                {
                    return TooDeep();
                }

                for (int i = 0; i < obj.Count; i++)
                {
                    string? p = Problem(obj.GetAt(i).Value, depth + 1);
                    if (p != null)
                    {
                        return p;
                    }
                }

                return null;
            case JsonArray array:
                if (depth > MaxDepth)
                {
                    return TooDeep();
                }

                for (int i = 0; i < array.Count; i++)
                {
                    string? p = Problem(array[i], depth + 1);
                    if (p != null)
                    {
                        return p;
                    }
                }

                return null;
            case JsonValue value:
                return IsNonFinite(value) ? NonFinite() : null;
            default:
                return null;
        }
    }

    /// <summary>The object in <paramref name="text"/>, or null when the text is not one JSON object.</summary>
    public static JsonObject? ParseObject(string text)
    {
        try
        {
            return JsonNode.Parse(text, null, ParseOptions) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static string TooDeep() => "it nests deeper than the " + MaxDepth + " levels a save file holds";

    private static string NonFinite() => "it holds a number JSON can't hold (NaN or an infinity)";

    private static bool WriteNode(StringBuilder sb, JsonNode? node, int depth, ref string? problem)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                return true;
            case JsonObject obj:
                return WriteObject(sb, obj, depth, ref problem);
            case JsonArray array:
                return WriteArray(sb, array, depth, ref problem);
            case JsonValue value:
                return WriteValue(sb, value, ref problem);
            default:
                return true;
        }
    }

    private static bool WriteObject(StringBuilder sb, JsonObject obj, int depth, ref string? problem)
    {
        if (depth > MaxDepth)
        {
            problem = TooDeep();
            return false;
        }

        if (obj.Count == 0)
        {
            sb.Append("{}");
            return true;
        }

        sb.Append('{');
        for (int i = 0; i < obj.Count; i++)
        {
            KeyValuePair<string, JsonNode?> pair = obj.GetAt(i);
            sb.Append(i == 0 ? "\n" : ",\n");
            AppendIndent(sb, depth);
            WriteString(sb, pair.Key);
            sb.Append(": ");
            if (!WriteNode(sb, pair.Value, depth + 1, ref problem))
            {
                return false;
            }
        }

        sb.Append('\n');
        AppendIndent(sb, depth - 1);
        sb.Append('}');
        return true;
    }

    private static bool WriteArray(StringBuilder sb, JsonArray array, int depth, ref string? problem)
    {
        if (depth > MaxDepth)
        {
            problem = TooDeep();
            return false;
        }

        if (array.Count == 0)
        {
            sb.Append("[]");
            return true;
        }

        sb.Append('[');
        for (int i = 0; i < array.Count; i++)
        {
            sb.Append(i == 0 ? "\n" : ",\n");
            AppendIndent(sb, depth);
            if (!WriteNode(sb, array[i], depth + 1, ref problem))
            {
                return false;
            }
        }

        sb.Append('\n');
        AppendIndent(sb, depth - 1);
        sb.Append(']');
        return true;
    }

    private static bool WriteValue(StringBuilder sb, JsonValue value, ref string? problem)
    {
        JsonValueKind kind = value.GetValueKind();
        if (kind != JsonValueKind.String)
        {
            // Whole numbers built in code need no text of their own; parsed numbers keep their written form.
            if (kind == JsonValueKind.Number && !value.TryGetValue(out JsonElement _) && value.TryGetValue(out int whole))
            {
                sb.Append(whole);
                return true;
            }

            if (IsNonFinite(value))
            {
                problem = NonFinite();
                return false;
            }

            try
            {
                sb.Append(value.ToJsonString());
                return true;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or JsonException)
            {
                problem = e.Message;
                return false;
            }
        }

        if (!value.TryGetValue(out string? text))
        {
            // A date, a character or a GUID held as a value: take its JSON text back as a string.
            text = JsonSerializer.Deserialize<string>(value.ToJsonString()) ?? "";
        }

        WriteString(sb, text);
        return true;
    }

    private static bool IsNonFinite(JsonValue value) =>
        (value.TryGetValue(out double d) && !double.IsFinite(d))
        || (value.TryGetValue(out float f) && !float.IsFinite(f))
        || (value.TryGetValue(out Half h) && !Half.IsFinite(h));

    public static void WriteString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < ' ')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        sb.Append('"');
    }

    private static void AppendIndent(StringBuilder sb, int depth)
    {
        for (int i = 0; i < depth; i++)
        {
            sb.Append(Indent);
        }
    }
}
