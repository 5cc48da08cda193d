/*
 * Turns values into one-line JSON text for console answers. Line owns the stream and the writer
 * and lends the writer to a callback, which hands its values to WriteValue; floats and vectors go
 * on from there to WriteNumber and WriteArray. IsSimple and IsObjectReference are the type tests
 * ObjectInspector makes before it prints a member, so a type admitted there needs a case in
 * WriteValue or it is printed through ToString. No state is kept between calls.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;

namespace HushHouse.Engine.Console;

/// <summary>Builds the console's one-line JSON answers.</summary>
public static class JsonOut
{
    public static string Line(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffer into the stream, so this inner block must end
        // before the stream is read.
        using (var writer = new Utf8JsonWriter(stream))
            write(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>True for the kinds of value the console prints: bool, number, string, enum, vector, colour.</summary>
    public static bool IsSimple(Type t)
    {
        // A nullable type is judged by the type it wraps: float? passes as float.
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
            || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
            || t == typeof(Color);
    }

    /// <summary>True for references the console prints as an object name.</summary>
    public static bool IsObjectReference(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    public static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case float f: WriteNumber(w, f); break;
            // JSON has no NaN or infinity and the writer throws on them, so they become null.
            // Doubles are not rounded, unlike floats.
            case double d: if (double.IsFinite(d)) w.WriteNumberValue(d); else w.WriteNullValue(); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case uint u: w.WriteNumberValue(u); break;
            case short sh: w.WriteNumberValue(sh); break;
            case byte by: w.WriteNumberValue(by); break;
            case decimal m: w.WriteNumberValue(m); break;
            case char c: w.WriteStringValue(c.ToString()); break;
            case Vector2 v2: WriteArray(w, v2.X, v2.Y); break;
            case Vector3 v3: WriteArray(w, v3.X, v3.Y, v3.Z); break;
            case Vector4 v4: WriteArray(w, v4.X, v4.Y, v4.Z, v4.W); break;
            case Quaternion q: WriteArray(w, q.X, q.Y, q.Z, q.W); break;
            case Color col: WriteArray(w, col.R, col.G, col.B, col.A); break;
            // A destroyed object is written as null, the same as an empty reference.
            case GameObject go: if (go.IsDestroyed) w.WriteNullValue(); else w.WriteStringValue(go.Name); break;
            case Transform t: if (t.GameObject.IsDestroyed) w.WriteNullValue(); else w.WriteStringValue(t.GameObject.Name); break;
            case Component comp: if (comp.IsDestroyed) w.WriteNullValue(); else w.WriteStringValue(comp.GameObject.Name); break;
            // Primitives without a case above, such as ulong, end up here as quoted text.
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    public static void WriteNumber(Utf8JsonWriter w, float f)
    {
        // For example, 0.1f widens to about 0.100000001 and is written as 0.1, while 0.000004f
        // becomes 0.
        if (!float.IsFinite(f)) { w.WriteNullValue(); return; }
        // Rounded to 5 decimals: readable, and float noise does not hide equal values.
        w.WriteNumberValue(Math.Round((double)f, 5));
    }

    public static void WriteArray(Utf8JsonWriter w, params float[] values)
    {
        // A non-finite element becomes null in its place, so the array keeps its length:
        // [1,null,3].
        w.WriteStartArray();
        foreach (var v in values) WriteNumber(w, v);
        w.WriteEndArray();
    }
}
