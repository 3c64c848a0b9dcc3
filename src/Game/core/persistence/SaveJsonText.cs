using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavik.AdvancedSystem;

/// <summary>
/// Indented JSON text of the save store, two spaces per level. Strings are escaped only where JSON demands it
/// (quote, backslash, control characters), so names and texts in any script stay as the records hold them.
/// </summary>
internal static class SaveJsonText
{
    private const string Indent = "  ";

    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false };

    public static string Write(JsonNode? node)
    {
        var sb = new StringBuilder(256);
        WriteNode(sb, node, 0);
        return sb.ToString();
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

    private static void WriteNode(StringBuilder sb, JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonObject obj:
                WriteObject(sb, obj, depth);
                break;
            case JsonArray array:
                WriteArray(sb, array, depth);
                break;
            case JsonValue value:
                WriteValue(sb, value);
                break;
        }
    }

    private static void WriteObject(StringBuilder sb, JsonObject obj, int depth)
    {
        if (obj.Count == 0)
        {
            sb.Append("{}");
            return;
        }

        sb.Append('{');
        bool first = true;
        foreach (KeyValuePair<string, JsonNode?> pair in obj)
        {
            sb.Append(first ? "\n" : ",\n");
            first = false;
            AppendIndent(sb, depth + 1);
            WriteString(sb, pair.Key);
            sb.Append(": ");
            WriteNode(sb, pair.Value, depth + 1);
        }

        sb.Append('\n');
        AppendIndent(sb, depth);
        sb.Append('}');
    }

    private static void WriteArray(StringBuilder sb, JsonArray array, int depth)
    {
        if (array.Count == 0)
        {
            sb.Append("[]");
            return;
        }

        sb.Append('[');
        for (int i = 0; i < array.Count; i++)
        {
            sb.Append(i == 0 ? "\n" : ",\n");
            AppendIndent(sb, depth + 1);
            WriteNode(sb, array[i], depth + 1);
        }

        sb.Append('\n');
        AppendIndent(sb, depth);
        sb.Append(']');
    }

    private static void WriteValue(StringBuilder sb, JsonValue value)
    {
        if (value.GetValueKind() != JsonValueKind.String)
        {
            // Numbers, booleans and null carry no text to escape; parsed numbers keep their written form.
            sb.Append(value.ToJsonString());
            return;
        }

        if (!value.TryGetValue(out string? text))
        {
            // A date, a character or a GUID held as a value: take its JSON text back as a string.
            text = JsonSerializer.Deserialize<string>(value.ToJsonString()) ?? "";
        }

        WriteString(sb, text);
    }

    private static void WriteString(StringBuilder sb, string text)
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
