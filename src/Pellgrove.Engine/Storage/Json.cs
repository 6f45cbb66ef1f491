using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Pellgrove.Engine;

/// <summary>
/// JSON for plain records: public fields only, in declaration order, compact; keys absent from
/// the text keep the defaults the record starts with.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers = { FieldsOnly },
        },
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is not System.Reflection.FieldInfo f || !f.IsPublic || f.IsStatic)
                info.Properties.RemoveAt(i);
        }
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, s_options);

    /// <summary>Reads a record; throws <see cref="JsonException"/> when the text is not a valid record.</summary>
    public static T FromJson<T>(string json) where T : new() =>
        JsonSerializer.Deserialize<T>(json, s_options) ?? throw new JsonException("null document");
}
