using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Content;

/// <summary>Vectors in content files are short arrays: [x, y, z] and [x, y].</summary>
public sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = ReadFloats(ref reader, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(MathF.Round(value.X, 4));
        writer.WriteNumberValue(MathF.Round(value.Y, 4));
        writer.WriteNumberValue(MathF.Round(value.Z, 4));
        writer.WriteEndArray();
    }

    internal static float[] ReadFloats(ref Utf8JsonReader reader, int n)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected an array of {n} numbers");
        var v = new float[n];
        int i = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (i >= n) throw new JsonException($"expected {n} numbers, got more");
            v[i++] = reader.GetSingle();
        }
        if (i != n) throw new JsonException($"expected {n} numbers, got {i}");
        return v;
    }
}

public sealed class Vector2ArrayConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var v = Vector3ArrayConverter.ReadFloats(ref reader, 2);
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(MathF.Round(value.X, 4));
        writer.WriteNumberValue(MathF.Round(value.Y, 4));
        writer.WriteEndArray();
    }
}

/// <summary>Colours in content files are "#RRGGBB" or "#RRGGBBAA", or [r, g, b] / [r, g, b, a] in 0..1 where a
/// shade must be exact.</summary>
public sealed class HexColorConverter : JsonConverter<Engine.Color>
{
    public override Engine.Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            Span<float> c = [0, 0, 0, 1];
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || n == 4) throw new JsonException("expected a colour as 3 or 4 numbers");
                c[n++] = reader.GetSingle();
            }
            if (n < 3) throw new JsonException("expected a colour as 3 or 4 numbers");
            return new Engine.Color(c[0], c[1], c[2], c[3]);
        }
        var s = reader.GetString() ?? throw new JsonException("expected a colour string");
        var h = s.TrimStart('#');
        if ((h.Length != 6 && h.Length != 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out _))
            throw new JsonException($"'{s}' is not a colour (#RRGGBB or #RRGGBBAA)");
        return Engine.Color.FromHex(s);
    }

    public override void Write(Utf8JsonWriter writer, Engine.Color value, JsonSerializerOptions options)
    {
        var (r, g, b, a) = value.ToBytes();
        writer.WriteStringValue(a == 255 ? $"#{r:X2}{g:X2}{b:X2}" : $"#{r:X2}{g:X2}{b:X2}{a:X2}");
    }
}

/// <summary>An enum written by its exact name. Such a value is read here; anything else (another case, a number, an
/// escaped string, a wrong token) and every write go to the serializer's own string-enum converter, so values and
/// errors are the same as with it. That converter is only made when needed: making it runs code compiled at run time
/// for each enum (about 15 ms in a start's first parse), while this one is compiled ahead of time with the game.</summary>
public sealed class EnumNameConverter<T> : JsonConverter<T> where T : struct, Enum
{
    static readonly (byte[] Name, T Value)[] names = Names();
    JsonConverter<T>? general;

    static (byte[], T)[] Names()
    {
        var values = Enum.GetValues<T>();
        var list = new (byte[], T)[values.Length];
        for (int i = 0; i < values.Length; i++) list[i] = (System.Text.Encoding.UTF8.GetBytes(values[i].ToString()), values[i]);
        return list;
    }

    JsonConverter<T> General(JsonSerializerOptions options) =>
        general ??= (JsonConverter<T>)new JsonStringEnumConverter<T>().CreateConverter(typeof(T), options)!;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String && !reader.ValueIsEscaped && !reader.HasValueSequence)
        {
            foreach (var (name, value) in names)
                if (reader.ValueSpan.SequenceEqual(name)) return value;
        }
        return General(options).Read(ref reader, typeToConvert, options);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => General(options).Write(writer, value, options);
}
