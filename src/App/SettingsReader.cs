using System.Reflection;
using System.Text.Json;

namespace DriveDash.App;

/// <summary>
/// Reads the settings file's JSON into the settings records: names in any case, comments and
/// trailing commas allowed, an unknown name or a value of the wrong kind refused with its place
/// ("ads.loadSeconds"). It walks the parsed document and sets each record's properties by name,
/// rather than starting the JSON serializer, whose set-up alone took a tenth of the time to the
/// first frame. Whether the values make sense (none missing, times in range) is checked after.
/// </summary>
internal static class SettingsReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    /// <summary>The settings the JSON holds; null when it is the literal null. <see cref="JsonException"/> for anything it cannot take.</summary>
    public static AppSettings? Read(ReadOnlyMemory<byte> json)
    {
        using var document = JsonDocument.Parse(json, Options);
        var root = document.RootElement;
        return root.ValueKind == JsonValueKind.Null ? null : (AppSettings)Section(root, typeof(AppSettings), "");
    }

    private static object Section(JsonElement element, Type type, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Wrong(path, "must be an object");
        var target = Activator.CreateInstance(type)!;
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).ToArray();
        foreach (var member in element.EnumerateObject())
        {
            var property = Array.Find(properties, p => string.Equals(p.Name, member.Name, StringComparison.OrdinalIgnoreCase))
                ?? throw new JsonException($"\"{Join(path, member.Name)}\" is not a setting; the names{(path.Length == 0 ? "" : $" in \"{path}\"")} are {string.Join(", ", properties.Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name)))}.");
            property.SetValue(target, Value(member.Value, property.PropertyType, Join(path, JsonNamingPolicy.CamelCase.ConvertName(property.Name))));
        }
        return target;
    }

    private static object? Value(JsonElement value, Type type, string path)
    {
        if (value.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw Wrong(path, "must not be null") : null;
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Wrong(path, "must be a text in quotes");
        if (type == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Wrong(path, "must be true or false");
        if (type == typeof(int))
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var whole) ? whole : throw Wrong(path, "must be a whole number");
        if (type == typeof(float))
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) ? number : throw Wrong(path, "must be a number");
        if (type.IsEnum)
        {
            // A number is taken as it stands (and refused later unless it names a choice), a name in any case.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var code))
                return Enum.ToObject(type, code);
            var name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
            return name is not null && !int.TryParse(name, out _) && Enum.TryParse(type, name, ignoreCase: true, out var choice)
                ? choice
                : throw Wrong(path, $"must be one of {string.Join(", ", Enum.GetNames(type))}");
        }
        return Section(value, type, path);
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : $"{path}.{name}";

    private static JsonException Wrong(string path, string what) =>
        new(path.Length == 0 ? $"the file must hold one object, {{ \"game\": …, \"ads\": … }}." : $"\"{path}\" {what}.");
}
