using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tolvane.Game.Service.Records;

/// <summary>
/// The one JSON form of the service records: members named as in the program, public fields
/// before public properties, each in declaration order (base class members first); floats are
/// written in their shortest form that reads back to the same single-precision value. A JSON null
/// for a member that the program declares non-nullable leaves the member at its initial value, so
/// a reply with "message": null still reads as an empty text rather than a null the callers do not
/// expect.
/// </summary>
public static class ServiceJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // A dart with a coordinate that is not a number must still be queued and stored, not throw.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OrderFieldsFirst, KeepInitialValueForNull } },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads <paramref name="json"/>; throws <see cref="JsonException"/> when it is not a <typeparamref name="T"/>.</summary>
    public static T Deserialize<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"The text is null, not a {typeof(T).Name}.");

    private static void OrderFieldsFirst(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object)
            return;
        var ordered = type.Properties
            .OrderBy(p => Depth(Member(p)?.DeclaringType))
            .ThenBy(p => Member(p) is FieldInfo ? 0 : 1)
            .ThenBy(p => Member(p)?.MetadataToken ?? int.MaxValue)
            .ToList();
        for (var i = 0; i < ordered.Count; i++)
            ordered[i].Order = i;
    }

    private static void KeepInitialValueForNull(JsonTypeInfo type)
    {
        if (type.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var property in type.Properties)
        {
            if (property.IsSetNullable || property.PropertyType.IsValueType || property.Set is not { } set)
                continue;
            property.Set = (target, value) =>
            {
                if (value is not null)
                    set(target, value);
            };
        }
    }

    private static MemberInfo? Member(JsonPropertyInfo property) => property.AttributeProvider as MemberInfo;

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type; t?.BaseType is not null; t = t.BaseType)
            depth++;
        return depth;
    }
}
