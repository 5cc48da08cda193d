using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;
using HushHouse.Game.House;
using RenderBounds = HushHouse.Engine.Rendering.Bounds;

namespace HushHouse.Game.Scenes;

/// <summary>
/// The pieces a plan's geometry is built from, shared by every scene made from a plan (the house, the chase
/// courses): blocks drawn and solid on <see cref="GameLayers.World"/>, doorway frames, furniture, lamps.
/// </summary>
public static class PlanParts
{
    public static void Box(GameObject parent, string name, SolidBox box, Dictionary<string, Material> materials)
    {
        var go = parent.CreateChild(name, box.Centre);
        go.Layer = GameLayers.World;
        go.Transform.LocalScale = box.Size;
        if (box.Yaw != 0) go.Transform.LocalEulerAngles = new Vector3(0, box.Yaw, 0);
        go.AddComponent(new MeshRenderer { Primitive = PrimitiveType.Cube, Material = materials[box.Material], Static = (box.Flags & BoxFlags.Static) != 0 });
        if ((box.Flags & BoxFlags.Collides) != 0) go.AddComponent(new BoxCollider());
    }

    /// <summary>A gap between rooms: its frame, and for a doorway the "DoorPlace_…" object its door will hang from.</summary>
    public static GameObject Doorway(GameObject parent, Doorway d, Dictionary<string, Material> materials)
    {
        var holder = parent.CreateChild(d.Name, d.Centre);
        foreach (var piece in d.Frame)
            Box(holder, piece.Name, piece with { Centre = piece.Centre - d.Centre }, materials);
        if (!d.HasDoor) return holder;
        // The door itself comes later: it hangs from this object, which sits on the hinge and faces from the first room into the second.
        var place = holder.CreateChild(HouseMarkers.DoorPlace(d.Name), d.Hinge - d.Centre);
        place.Transform.LocalEulerAngles = new Vector3(0, d.Yaw, 0);
        return holder;
    }

    /// <summary>
    /// A piece of furniture: its parts drawn as one mesh per material (few components however many parts), each
    /// solid part a box collider of its own, and each group (a chest's lid) a child object that can turn.
    /// <paramref name="meshes"/> are its <see cref="FurnitureMeshes"/> when they were made ahead.
    /// </summary>
    public static void Furniture(GameObject room, FurnitureItem item, Dictionary<string, Material> materials,
        IReadOnlyList<(string Holder, string Material, Mesh Mesh)>? meshes = null)
    {
        meshes ??= FurnitureMeshes(item);
        var go = room.CreateChild(item.Name, item.Position - room.Transform.Position);
        go.Layer = GameLayers.World;
        go.Transform.LocalEulerAngles = new Vector3(0, item.Yaw, 0);

        var holders = new Dictionary<string, (GameObject Object, Vector3 Pivot)>(StringComparer.Ordinal) { [""] = (go, Vector3.Zero) };
        foreach (var g in item.Groups) holders[g.Name] = (go.CreateChild(g.Name, g.Pivot), g.Pivot);

        foreach (var part in item.Parts)
        {
            if (!part.Collides) continue;
            var (holder, pivot) = holders[HolderOf(part, item)];
            var c = holder.CreateChild(part.Name, part.Centre - pivot);
            c.Transform.LocalScale = part.Size;
            c.AddComponent(new BoxCollider());
        }
        foreach (var (holderName, material, mesh) in meshes)
        {
            holders[holderName].Object.CreateChild(material).AddComponent(new MeshRenderer
            {
                Mesh = mesh,
                Material = materials[material],
                // A group moves later (the lid swings), so it is not merged with the still house.
                Static = holderName.Length == 0,
            });
        }
    }

    /// <summary>
    /// A piece of furniture's meshes, one per holder ("" for the piece itself, else a group's name) and
    /// material, in the order their first parts come. Plain geometry: pieces can be made side by side.
    /// </summary>
    public static List<(string Holder, string Material, Mesh Mesh)> FurnitureMeshes(FurnitureItem item)
    {
        var builders = new List<(string Holder, string Material, MeshBuilder Builder)>();
        foreach (var part in item.Parts)
        {
            if (!part.Visible) continue;
            var holder = HolderOf(part, item);
            var at = builders.FindIndex(b => b.Holder == holder && b.Material == part.Material);
            if (at < 0)
            {
                at = builders.Count;
                builders.Add((holder, part.Material, new MeshBuilder()));
            }
            builders[at].Builder.Append(Primitives.Get(Primitive(part.Shape)), PartMatrix(part, PivotOf(holder, item)));
        }
        return builders.ConvertAll(b => (b.Holder, b.Material, b.Builder.ToMesh($"{item.Name}/{b.Holder}/{b.Material}")));
    }

    /// <summary>The group a part turns with, or "" for the piece itself (also when its group is not in the piece).</summary>
    private static string HolderOf(FurniturePart part, FurnitureItem item) =>
        part.Group is { } g && item.Groups.Any(x => x.Name == g) ? g : "";

    /// <summary>A holder's pivot; of groups with the same name the last counts, as for their objects.</summary>
    private static Vector3 PivotOf(string holder, FurnitureItem item) =>
        holder.Length == 0 ? Vector3.Zero : item.Groups.Last(x => x.Name == holder).Pivot;

    private static PrimitiveType Primitive(PartShape shape) => shape switch
    {
        PartShape.Cylinder => PrimitiveType.Cylinder,
        PartShape.Sphere => PrimitiveType.Sphere,
        _ => PrimitiveType.Cube,
    };

    /// <summary>From the unit primitive to the part in its holder: scale to size (the unit cylinder is two high), tilt, place.</summary>
    private static Matrix4x4 PartMatrix(FurniturePart part, Vector3 pivot)
    {
        var scale = part.Shape == PartShape.Cylinder ? new Vector3(part.Size.X, part.Size.Y * 0.5f, part.Size.Z) : part.Size;
        return Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(part.Euler))
            * Matrix4x4.CreateTranslation(part.Centre - pivot);
    }

    /// <summary>A lamp's light, kept to its room's box.</summary>
    public static void Lamp(GameObject parent, LampLight l)
    {
        var go = parent.CreateChild(l.Name, l.Position);
        go.AddComponent(new Light
        {
            Color = l.Color,
            Intensity = l.Intensity,
            Range = l.Range,
            Flicker = l.Flicker,
            Static = true,
            Confine = new RenderBounds(l.ConfineMin - new Vector3(0.05f), l.ConfineMax + new Vector3(0.05f)),
        });
    }
}
