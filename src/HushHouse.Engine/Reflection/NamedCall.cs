using System.Globalization;
using System.Numerics;
using System.Reflection;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Reflection;

/// <summary>
/// Calls operations of components by name: the scene's reaction lists and the console use it.
/// Arguments given as text are converted to the parameter types (numbers, bools, strings, enums, vectors).
/// </summary>
public static class NamedCall
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>Binds a call with fixed arguments; fails at once when no such operation exists.</summary>
    public static Action Bind(Component target, string method, object?[] args)
    {
        var m = FindMethod(target.GetType(), method, args.Length)
            ?? throw new MissingMethodException($"{target.GetType().Name} has no public operation '{method}' taking {args.Length} argument(s).");
        var parameters = m.GetParameters();
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++) converted[i] = Coerce(args[i], parameters[i].ParameterType);
        return () =>
        {
            if (target.IsDestroyed) return;
            try
            {
                m.Invoke(target, converted);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                target.Engine.Log.Error($"{target.GetType().Name}.{method} on '{target.Name}' failed: {e.InnerException}");
            }
        };
    }

    public static MethodInfo? FindMethod(Type type, string name, int argumentCount)
    {
        foreach (var m in type.GetMethods(Public))
            if (m.Name == name && m.GetParameters().Length == argumentCount && !m.IsGenericMethodDefinition) return m;
        return null;
    }

    /// <summary>
    /// The operation that takes <paramref name="argumentCount"/> arguments, its optional parameters left out
    /// counting as given their defaults; one taking exactly that many wins.
    /// </summary>
    public static MethodInfo? FindCallable(Type type, string name, int argumentCount)
    {
        if (FindMethod(type, name, argumentCount) is { } exact) return exact;
        foreach (var m in type.GetMethods(Public))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var p = m.GetParameters();
            if (argumentCount < p.Length && p.Skip(argumentCount).All(x => x.IsOptional)) return m;
        }
        return null;
    }

    /// <summary>
    /// Invokes an operation with text arguments; parameters past the given ones take their defaults.
    /// Numbers must be finite and, when <paramref name="maxMagnitude"/> is given, no larger than it.
    /// </summary>
    public static object? InvokeWithText(object target, MethodInfo method, IReadOnlyList<string> args, float maxMagnitude = float.MaxValue)
    {
        var parameters = method.GetParameters();
        var values = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            if (i >= args.Count)
            {
                values[i] = parameters[i].HasDefaultValue ? parameters[i].DefaultValue : Type.Missing;
                continue;
            }
            values[i] = ParseText(args[i], parameters[i].ParameterType);
            CheckMagnitude(values[i], args[i], maxMagnitude);
        }
        try
        {
            return method.Invoke(target, values);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    private static void CheckMagnitude(object? value, string text, float max)
    {
        var largest = value switch
        {
            float f => MathF.Abs(f),
            double d => Math.Abs(d),
            Vector3 v => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))),
            Vector2 v => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)),
            _ => 0.0,
        };
        if (largest > max) throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"'{text}' is out of range (numbers go from -{max} to {max})"));
    }

    private static object? Coerce(object? value, Type type)
    {
        if (value is null) return null;
        if (type.IsInstanceOfType(value)) return value;
        if (value is string s) return ParseText(s, type);
        if (type.IsEnum) return Enum.ToObject(type, value);
        return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    /// <summary>Parses console text into a value of the given type; throws FormatException on bad text.</summary>
    public static object? ParseText(string text, Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        var inv = CultureInfo.InvariantCulture;
        if (t == typeof(string)) return text;
        if (t == typeof(bool))
        {
            return text.ToLowerInvariant() switch
            {
                "true" or "1" or "on" or "yes" => true,
                "false" or "0" or "off" or "no" => false,
                _ => throw new FormatException($"'{text}' is not a bool (true/false)"),
            };
        }
        if (t == typeof(int)) return int.Parse(text, NumberStyles.Integer, inv);
        if (t == typeof(long)) return long.Parse(text, NumberStyles.Integer, inv);
        if (t == typeof(float)) return Finite(float.Parse(text, NumberStyles.Float, inv), text);
        if (t == typeof(double)) return Finite(double.Parse(text, NumberStyles.Float, inv), text);
        if (t.IsEnum)
        {
            if (Enum.TryParse(t, text, ignoreCase: false, out var e) && Enum.IsDefined(t, e!)) return e;
            throw new FormatException($"'{text}' is not one of {string.Join(", ", Enum.GetNames(t))}");
        }
        if (t == typeof(Vector3))
        {
            var p = SplitNumbers(text, 3);
            return new Vector3(p[0], p[1], p[2]);
        }
        if (t == typeof(Vector2))
        {
            var p = SplitNumbers(text, 2);
            return new Vector2(p[0], p[1]);
        }
        throw new FormatException($"values of type {t.Name} cannot be given as text");
    }

    private static float[] SplitNumbers(string text, int count)
    {
        var parts = text.Trim('[', ']', '(', ')').Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != count) throw new FormatException($"'{text}' needs {count} comma-separated numbers");
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = Finite(float.Parse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture), text);
        return result;
    }

    // NaN and the infinities parse as numbers but break every sum they enter: they are refused as text.
    private static float Finite(float v, string text) => float.IsFinite(v) ? v : throw new FormatException($"'{text}' is not a finite number");
    private static double Finite(double v, string text) => double.IsFinite(v) ? v : throw new FormatException($"'{text}' is not a finite number");
}
