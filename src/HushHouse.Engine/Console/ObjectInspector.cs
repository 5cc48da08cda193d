/*
 * Gives console commands access by name, through reflection, to the members of live components and
 * static classes. A spec such as "Door#1.speed" goes to ResolveMember, which splits off the member
 * name and has Resolve pick the component out of All; FindMember turns a name into the MemberInfo
 * that GetValue, MemberType and SetValue work on. Inspect and List answer in JSON built with
 * JsonOut. A bad spec or value ends in a CommandException that starts with the command's name,
 * whereas the Find methods return null. Nothing is cached, so a "#N" index holds only while the
 * scene's components stay the same.
 */
using System.Reflection;
using System.Text.Json;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Reflection;

namespace HushHouse.Engine.Console;

/// <summary>Finds components by class name ("Door", "Door#2") and reads, writes and calls their members.</summary>
public static class ObjectInspector
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>Live components (not destroyed, active or not) whose class is named <paramref name="typeName"/>, in scene order.</summary>
    public static List<Component> All(GameEngine engine, string typeName)
    {
        // The match is on the exact class name, case included and without namespace, so components
        // of a derived class are not found under the base class's name.
        var list = new List<Component>();
        foreach (var c in engine.Objects.Components)
            if (!c.IsDestroyed && c.GetType().Name == typeName) list.Add(c);
        return list;
    }

    /// <summary>Resolves "Type" (the first) or "Type#N" (the N-th, from 0).</summary>
    public static Component Resolve(GameEngine engine, string spec, string commandName)
    {
        // "Door#2" has its hash at 4, giving type "Door" and index 2; plain "Door" keeps index 0.
        var typeName = spec;
        var index = 0;
        var hash = spec.IndexOf('#');
        if (hash >= 0)
        {
            typeName = spec[..hash];
            // "Door#" fails to parse because nothing follows the hash, and "Door#-1" parses but is
            // refused by the sign check.
            if (!int.TryParse(spec[(hash + 1)..], out index) || index < 0)
                throw new CommandException($"{commandName}: '{spec}' needs a whole number after '#'");
        }
        var all = All(engine, typeName);
        if (all.Count == 0) throw new CommandException($"{commandName}: no live component of type '{typeName}' in the scene");
        // Indexes count from 0, so with three doors "Door#3" is refused and the message offers #0
        // to #2.
        if (index >= all.Count) throw new CommandException($"{commandName}: '{spec}' does not exist; there are {all.Count} of type '{typeName}' (#0 to #{all.Count - 1})");
        return all[index];
    }

    /// <summary>Splits "Type#N.member" into the component and the member name.</summary>
    public static (Component Target, string Member) ResolveMember(GameEngine engine, string spec, string commandName)
    {
        // "Door#1.speed" splits at 6 into "Door#1" and "speed". A missing, leading or trailing dot
        // is refused; whether the member exists is not checked here.
        var dot = spec.LastIndexOf('.');
        if (dot <= 0 || dot == spec.Length - 1) throw new CommandException($"{commandName}: expected Type.member, got '{spec}'");
        return (Resolve(engine, spec[..dot], commandName), spec[(dot + 1)..]);
    }

    /// <summary>
    /// Looks for a public instance field first, then a property, and returns null when neither has
    /// that exact name.
    /// </summary>
    public static MemberInfo? FindMember(Type type, string name)
    {
        return (MemberInfo?)type.GetField(name, Public) ?? type.GetProperty(name, Public);
    }

    private const BindingFlags PublicStatic = BindingFlags.Static | BindingFlags.Public;

    /// <summary>
    /// A static class by name from one of <paramref name="assemblies"/>, for settings records that are not
    /// components. Only public static fields and properties are reachable through it.
    /// </summary>
    public static Type? FindStaticType(IEnumerable<Assembly> assemblies, string typeName)
    {
        // Assemblies are searched in the order given and the first match wins, so of two static
        // classes with the same name the one in the earlier assembly is used.
        foreach (var assembly in assemblies)
            foreach (var t in assembly.GetExportedTypes())
                if (t.Name == typeName && t.IsAbstract && t.IsSealed) return t; // static classes only
        return null;
    }

    /// <summary>"Type.member" on a static class: the member, or null when there is no such static class.</summary>
    public static MemberInfo? FindStaticMember(IEnumerable<Assembly> assemblies, string spec, out string typeName, out string memberName)
    {
        // Both out values are set before any return, so the caller has them even when the result
        // is null. Null also comes back when the class exists but has no such public static
        // member.
        var dot = spec.LastIndexOf('.');
        typeName = dot > 0 ? spec[..dot] : spec;
        memberName = dot > 0 ? spec[(dot + 1)..] : "";
        // A '#' picks one of several components, so such a spec cannot mean a static class.
        if (dot <= 0 || typeName.Contains('#')) return null;
        var type = FindStaticType(assemblies, typeName);
        if (type is null) return null;
        return (MemberInfo?)type.GetField(memberName, PublicStatic) ?? type.GetProperty(memberName, PublicStatic);
    }

    /// <summary>
    /// Reflection ignores the target for a static member, so null will do there. An exception
    /// thrown by a getter arrives wrapped in a TargetInvocationException.
    /// </summary>
    public static object? GetValue(object? target, MemberInfo member) => member switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => null,
    };

    public static Type MemberType(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => typeof(object),
    };

    /// <summary>
    /// The text is converted to the member's type before anything is written, so text that does not
    /// parse leaves the member as it was.
    /// </summary>
    public static void SetValue(object target, MemberInfo member, string text, string commandName)
    {
        var type = MemberType(member);
        object? value;
        try
        {
            value = NamedCall.ParseText(text, type);
        }
        catch (FormatException e)
        {
            throw new CommandException($"{commandName}: {e.Message}");
        }
        switch (member)
        {
            case FieldInfo f when !f.IsInitOnly: f.SetValue(target, value); break;
            // CanWrite means that a setter exists, even a private one, so its visibility is tested
            // as well; a property with a private setter is reported as read-only.
            case PropertyInfo p when p.CanWrite && p.SetMethod!.IsPublic: p.SetValue(target, value); break;
            default: throw new CommandException($"{commandName}: '{member.Name}' is read-only");
        }
    }

    /// <summary>The inspect answer: object, active flag, pose and every simple public member.</summary>
    public static string Inspect(Component c) => JsonOut.Line(w =>
    {
        w.WriteStartObject();
        w.WriteString("type", c.GetType().Name);
        w.WriteString("object", c.GameObject.Name);
        w.WriteBoolean("active", c.GameObject.ActiveInHierarchy);
        w.WritePropertyName("position");
        JsonOut.WriteValue(w, c.Transform.Position);
        w.WritePropertyName("rotation");
        JsonOut.WriteValue(w, c.Transform.EulerAngles);
        // Members get an object of their own, so one called "type" or "position" cannot clash with
        // the fixed keys above.
        w.WriteStartObject("members");
        WriteMembers(w, c);
        w.WriteEndObject();
        w.WriteEndObject();
    });

    private static void WriteMembers(Utf8JsonWriter w, object target)
    {
        // Reflection can return one name twice, for instance when a derived class hides a base
        // member with "new"; the set prevents duplicate JSON keys.
        var seen = new HashSet<string>();
        var type = target.GetType();
        foreach (var f in type.GetFields(Public))
        {
            if (!IsPrintable(f.FieldType) || !seen.Add(f.Name)) continue;
            w.WritePropertyName(f.Name);
            JsonOut.WriteValue(w, f.GetValue(target));
        }
        foreach (var p in type.GetProperties(Public))
        {
            // Indexers are left out because reading them needs arguments, and so are properties
            // without a public getter.
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || !IsPrintable(p.PropertyType)) continue;
            // Only the Name declared on Component itself is left out; a Name that a subclass
            // declares is still printed.
            if (p.DeclaringType == typeof(Component) && p.Name is nameof(Component.Name)) continue;
            if (!seen.Add(p.Name)) continue;
            object? value;
            // The value is read before its name is written. Were the order reversed, a throwing
            // getter would leave a name without a value, and the writer would reject the next
            // name. Such a property is left out of the answer.
            try
            {
                value = p.GetValue(target);
            }
            catch (TargetInvocationException)
            {
                continue;
            }
            w.WritePropertyName(p.Name);
            JsonOut.WriteValue(w, value);
        }
    }

    /// <summary>
    /// Transform passes as an object reference but is excluded here; Inspect writes the pose
    /// separately.
    /// </summary>
    private static bool IsPrintable(Type t) =>
        (JsonOut.IsSimple(t) || JsonOut.IsObjectReference(t)) && t != typeof(Transform);

    public static string List(GameEngine engine, string typeName) => JsonOut.Line(w =>
    {
        w.WriteStartArray();
        var i = 0;
        foreach (var c in All(engine, typeName))
        {
            w.WriteStartObject();
            // Both this count and Resolve follow the order of All, so the index printed here is
            // the N to use in "Type#N". No matches give an empty array, not an error.
            w.WriteNumber("index", i++);
            w.WriteString("object", c.GameObject.Name);
            w.WriteBoolean("active", c.GameObject.ActiveInHierarchy);
            w.WritePropertyName("position");
            JsonOut.WriteValue(w, c.Transform.Position);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    });
}
