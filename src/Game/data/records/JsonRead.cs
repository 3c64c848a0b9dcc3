/*
 * Each Try method checks the node's JSON kind before taking the value, and on failure answers
 * false with a plain default. Member feeds them, passing absence along as null.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DunVortle;

/// <summary>Lenient readers of saved and configured JSON: a member of the wrong kind reads as absent.</summary>
internal static class JsonRead
{
    /// <summary>
    /// Fractions and numbers outside the int range fail too: 3.5 or 3000000000 gives false and 0.
    /// </summary>
    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    public static bool TryFloat(JsonNode? node, out float value)
    {
        value = 0f;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d))
        {
            return false;
        }

        // Whole numbers pass as well; the double is rounded to the nearest float.
        value = (float)d;
        return true;
    }

    /// <summary>
    /// No conversion: the number 1 or the text "true" gives false.
    /// </summary>
    public static bool TryBool(JsonNode? node, out bool value)
    {
        value = false;
        if (node is not JsonValue v)
        {
            return false;
        }

        JsonValueKind kind = v.GetValueKind();
        if (kind is JsonValueKind.True or JsonValueKind.False)
        {
            value = kind == JsonValueKind.True;
            return true;
        }

        return false;
    }

    public static bool TryString(JsonNode? node, out string value)
    {
        value = "";
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue(out string? s))
        {
            value = s;
            return true;
        }

        return false;
    }

    /// <summary>
    /// A null object, a missing name and a JSON null all answer null, so lookups chain without
    /// checks.
    /// </summary>
    public static JsonNode? Member(JsonObject? obj, string name) =>
        obj != null && obj.TryGetPropertyValue(name, out JsonNode? node) ? node : null;
}
