using System.Text.Json;
using Platform;

namespace Norva.Utilities;

/// <summary>Plain objects to and from compact JSON text, and the same through files. Failures are logged and answered with false or the default.</summary>
public static class JsonWrapper
{
    // Public fields count as well as properties: records here are made of fields.
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string SerializeObject(object? data)
    {
        try
        {
            return JsonSerializer.Serialize(data, data?.GetType() ?? typeof(object), Options);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or JsonException)
        {
            Log.Warning("Can't write " + data?.GetType().Name + " as JSON: " + e.Message);
            return "";
        }
    }

    public static T? DeserializeObject<T>(string jsonString)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(jsonString, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Can't read a " + typeof(T).Name + " from JSON: " + e.Message);
            return default;
        }
    }

    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/>, atomically; false when it failed.</summary>
    public static bool SaveJson(object? data, string path)
    {
        string text = SerializeObject(data);
        return text.Length > 0 && AtomicFile.WriteAllText(path, text);
    }

    public static T? LoadJson<T>(string path)
    {
        if (!AtomicFile.TryReadAllText(path, out string text))
        {
            Log.Warning("Can't read " + path);
            return default;
        }

        return DeserializeObject<T>(text);
    }
}
