using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace RuvevEzarKicking.Configuration;

/// <summary>
/// Reads the configuration document into its records. A declared key given as null reads as its
/// initial value, as a missing key does; a whole number written with a fraction part of zero (20.0)
/// reads as that integer. A value of the wrong kind is refused with the key's path.
/// </summary>
public static class ConfigReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        RespectNullableAnnotations = true,
    };

    private static readonly JsonNodeOptions NodeOptions = new() { PropertyNameCaseInsensitive = false };

    private static readonly Lazy<Task> Prepared = new(() => Task.Run(() =>
    {
        try { Read(JsonSerializer.Serialize(new ConfigModel(), Options)); }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException) { /* the real read reports it */ }
    }));

    /// <summary>
    /// Builds the reader's picture of the records on a worker thread, once per process, so the frame
    /// in which the document arrives does not spend tens of milliseconds on it.
    /// </summary>
    public static void Prepare() => _ = Prepared.Value;

    /// <summary>The document, or null for a JSON null. Throws <see cref="JsonException"/> for text
    /// that is not JSON and <see cref="InvalidDataException"/> naming the key whose value cannot be read.</summary>
    public static ConfigModel? Read(string text)
    {
        var root = JsonNode.Parse(text, NodeOptions);
        if (root is null) return null;
        Normalise(root, typeof(ConfigModel), "");
        return root.Deserialize<ConfigModel>(Options);
    }

    // Drops null keys, turns whole floats into integers, and refuses any other mismatch by path.
    private static void Normalise(JsonNode node, Type type, string path)
    {
        if (node is not JsonObject obj) throw Refused(path, node, "an object");
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // keys match field names exactly; a key with other letter case is not this field
            if (!obj.TryGetPropertyValue(field.Name, out var value)) continue;
            var key = path.Length == 0 ? field.Name : path + "." + field.Name;
            if (value is null)
            {
                obj.Remove(field.Name);
                continue;
            }
            var fieldType = field.FieldType;
            if (fieldType == typeof(string))
            {
                if (!IsKind(value, JsonValueKind.String)) throw Refused(key, value, "a text");
            }
            else if (fieldType == typeof(bool))
            {
                if (!IsKind(value, JsonValueKind.True) && !IsKind(value, JsonValueKind.False)) throw Refused(key, value, "true or false");
            }
            else if (fieldType == typeof(int))
            {
                obj[field.Name] = WholeNumber(value, key);
            }
            else if (fieldType == typeof(List<string>))
            {
                if (value is not JsonArray list) throw Refused(key, value, "a list of texts");
                for (var i = 0; i < list.Count; i++)
                {
                    var entry = list[i];
                    if (entry is null) throw new InvalidDataException($"The configuration's {key}[{i}] is null; a text is needed.");
                    if (!IsKind(entry, JsonValueKind.String)) throw Refused($"{key}[{i}]", entry, "a text");
                }
            }
            else
            {
                Normalise(value, fieldType, key);
            }
        }
    }

    private static JsonNode WholeNumber(JsonNode value, string key)
    {
        if (!IsKind(value, JsonValueKind.Number)) throw Refused(key, value, "a whole number");
        var element = value.GetValue<JsonElement>();
        if (element.TryGetInt32(out var exact)) return JsonValue.Create(exact);
        if (element.TryGetDecimal(out var number) && decimal.Truncate(number) == number &&
            number >= int.MinValue && number <= int.MaxValue)
            return JsonValue.Create((int)number);
        throw Refused(key, value, "a whole number from -2147483648 to 2147483647");
    }

    private static bool IsKind(JsonNode node, JsonValueKind kind) => node.GetValueKind() == kind;

    private static InvalidDataException Refused(string key, JsonNode value, string needed)
    {
        var shown = value.ToJsonString();
        if (shown.Length > 60) shown = shown[..57] + "...";
        var where = key.Length == 0 ? "document" : key;
        return new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
            $"The configuration's {where} holds {shown}; {needed} is needed."));
    }
}
