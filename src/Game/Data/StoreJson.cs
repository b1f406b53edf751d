using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vantorra.Data;

/// <summary>
/// The text form of a saved store: one JSON object, one member per public field named exactly as the field and in
/// declaration order; nested records as objects; lists and arrays as arrays, where an absent one is written as
/// <c>[]</c>; enumerations as integers; no insignificant whitespace. Reading leaves fields the text lacks at their
/// constructor value and ignores members the record does not have, so files of earlier versions still load; a list
/// or array given as null reads as an empty one.
/// </summary>
public static class StoreJson
{
    public static readonly JsonSerializerOptions Options = createOptions();

    /// <summary>The store text of a record.</summary>
    public static string Serialize(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return JsonSerializer.Serialize(record, record.GetType(), Options);
    }

    /// <summary>Parses a store text into a new record; never returns null.</summary>
    /// <exception cref="InvalidDataException">The text is empty, "null", or not a text of this record.</exception>
    public static T Deserialize<T>(string text) where T : class
        => (T)Deserialize(text, typeof(T));

    /// <inheritdoc cref="Deserialize{T}(string)"/>
    public static object Deserialize(string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrWhiteSpace(text))
            throw new InvalidDataException($"The {type.Name} text is empty.");
        object? value;
        try
        {
            value = JsonSerializer.Deserialize(text, type, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The {type.Name} text is not valid: {e.Message}", e);
        }

        return value ?? throw new InvalidDataException($"The {type.Name} text holds no record (null).");
    }

    /// <summary>
    /// PERF: sets the text form of each record type up and runs it both ways once on a new record, so that the first
    /// real load or save of a store does not pay for it (the serializer looks over every field by reflection and
    /// compiles a converter and accessors for each field type: tens of milliseconds over the stores at a launch).
    /// Nothing is read or written; the set-up is kept in the shared options, which may be used beside it.
    /// </summary>
    public static void Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            object record = Activator.CreateInstance(type)
                            ?? throw new InvalidOperationException($"Cannot make a new {type.Name} to prepare its text form.");
            Deserialize(Serialize(record), type);
        }
    }

    private static JsonSerializerOptions createOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(writeAbsentCollectionsAsEmpty);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new Vector2Converter());
        options.MakeReadOnly();
        return options;
    }

    // Only public fields make up a store; computed properties are not part of the file.
    private static void writeAbsentCollectionsAsEmpty(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            if (p.AttributeProvider is System.Reflection.PropertyInfo)
            {
                info.Properties.RemoveAt(i);
                continue;
            }

            Type t = p.PropertyType;
            if (t == typeof(string) || !typeof(IEnumerable).IsAssignableFrom(t) || p.Get == null)
                continue;
            var get = p.Get;
            Func<object> empty = makeEmpty(t);
            p.Get = o => get(o) ?? empty();

            // A list stored as null reads as an empty one, as it would have been written.
            var set = p.Set;
            if (set != null)
                p.Set = (o, v) => set(o, v ?? empty());
        }
    }

    private static Func<object> makeEmpty(Type t)
    {
        if (t.IsArray)
        {
            Type e = t.GetElementType()!;
            return () => Array.CreateInstance(e, 0);
        }

        return () => Activator.CreateInstance(t)
                     ?? throw new InvalidOperationException($"Cannot make an empty {t.Name}.");
    }

    /// <summary>2D float vectors as <c>{"x":..,"y":..}</c>.</summary>
    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException("A 2D vector must be an object with members x and y.");
            var v = Vector2.Zero;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName)
                    throw new JsonException("A 2D vector must be an object with members x and y.");
                string? name = reader.GetString();
                reader.Read();
                if (name == "x")
                    v.X = reader.GetSingle();
                else if (name == "y")
                    v.Y = reader.GetSingle();
                else
                    reader.Skip();
            }

            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }
}
