using System.Text;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.Level.Content;
using HushHouse.Game.World;

namespace HushHouse.Game.Level.Save;

/// <summary>
/// Gives every object of a built level whose state a save keeps its <see cref="ObjectSaveID"/>: loose items
/// (the tools and the key, the props that can be knocked over), doors, puzzle pieces and the gap, padlocks and
/// planks, one-shot zones, and the scares' figures (kept only while they are there). The identity is worked
/// out from the object's place in the scene tree, so it is the same in every build of the level and does not
/// move when content is added elsewhere; a clash (two paths, one number) takes the next free number.
/// </summary>
public static class SaveIdentities
{
    public static int Assign(Scene scene)
    {
        var used = new HashSet<int>();
        var count = 0;
        var components = scene.Engine.Objects.Components;
        // A copy: adding identities appends to the list being walked.
        var candidates = new List<(GameObject Object, ObjectType Kind)>();
        foreach (var c in components)
        {
            if (c.IsDestroyed || c.GameObject.Scene != scene) continue;
            ObjectType? kind = c switch
            {
                Door => ObjectType.door,
                World.Lock => ObjectType.locks,
                PuzzleBlock => ObjectType.puzzle,
                TriggerEvents => ObjectType.triggerEvent,
                Item or KnockOver => ObjectType.item,
                DestroyDelay => ObjectType.switchable,
                _ => null,
            };
            if (kind is { } k && c.GameObject.GetComponent<ObjectSaveID>() is null && !candidates.Exists(p => p.Object == c.GameObject))
                candidates.Add((c.GameObject, k));
        }
        foreach (var (go, kind) in candidates)
        {
            var id = StableId(go);
            while (!used.Add(id)) id = id == int.MaxValue ? 1 : id + 1;
            go.AddComponent(new ObjectSaveID { objectID = id, objectType = kind });
            count++;
        }
        return count;
    }

    /// <summary>A positive number from the object's path of names from the root (with a sibling count for repeated names).</summary>
    public static int StableId(GameObject go)
    {
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes(PathOf(go)))
        {
            hash ^= b;
            hash *= 16777619u;
        }
        var id = (int)(hash & 0x7FFF_FFFF);
        return id == 0 ? 1 : id;
    }

    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var name = t.GameObject.Name;
            var repeat = 0;
            if (t.Parent is { } parent)
            {
                for (var i = 0; i < parent.ChildCount; i++)
                {
                    var sibling = parent.GetChild(i);
                    if (sibling == t) break;
                    if (sibling.GameObject.Name == name) repeat++;
                }
            }
            parts.Add(repeat == 0 ? name : name + "#" + repeat.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        parts.Reverse();
        return string.Join('/', parts);
    }
}
