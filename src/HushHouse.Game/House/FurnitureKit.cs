/*
 * Holds the catalogue of furniture types and turns a type, plus one item's size, materials and
 * seed, into parts, groups and light sockets. BuildTypes fills a table keyed by type word when the
 * class initialises; IsType and TypeNames answer from that table, and Type fetches an entry.
 * HouseGenerator fetches the type, takes from its defaults whatever the layout leaves out, calls
 * Make to run the type's recipe into a fresh PartSink, and names the item with Title and a running
 * count. Nothing is placed here: a recipe is handed a size, not a position.
 */
using System.Numerics;
using HushHouse.Engine.Rendering;
using HushHouse.Game.Core;

namespace HushHouse.Game.House;

/// <summary>How an item meets the room: standing on the floor, hung on a wall face, or hanging from the ceiling.</summary>
internal enum Mount { Floor, Wall, Ceiling }

/// <summary>What a furniture type is: its default size and materials, how it is fixed, and its recipe of primitives.</summary>
internal sealed record FurnitureType(
    string Name, Vector3 Size, string Material, string Accent, Mount Mount, float DefaultY, HidePlaceType? Hide,
    Action<PartSink> Build);

/// <summary>
/// The furniture the house is furnished with, each made of primitives (boxes, cylinders, spheres).
/// Items stand with their middle at the given point; wall items have their back on the wall face and face +z.
/// Recipes name a few shared materials besides an item's own two (brass, iron, glass...): the layout defines them all.
/// </summary>
public static partial class FurnitureKit
{
    /// <summary>Warm light of an old bulb behind a cloth shade.</summary>
    public static readonly Color LampLight = new(1f, 0.68f, 0.38f);
    public static readonly Color CandleLight = new(1f, 0.55f, 0.25f);
    public static readonly Color EmberLight = new(1f, 0.4f, 0.16f);
    public static readonly Color MoonLight = new(0.45f, 0.55f, 0.8f);

    /// <summary>
    /// The table stores recipes as delegates and runs none of them while it is built, so this
    /// initialiser does not depend on any other static field being set first.
    /// </summary>
    private static readonly Dictionary<string, FurnitureType> Types = BuildTypes();

    public static IEnumerable<string> TypeNames => Types.Keys;

    /// <summary>
    /// Matching is ordinal and so case-sensitive: "bed" is a type, "Bed" is not. Ask here before
    /// passing an unverified word to Type.
    /// </summary>
    public static bool IsType(string word) => Types.ContainsKey(word);

    /// <summary>
    /// Throws KeyNotFoundException for a word outside the table. HouseGenerator calls it directly,
    /// so a layout's type words have to be known ones by then.
    /// </summary>
    internal static FurnitureType Type(string name) => Types[name];

    /// <summary>The type's recipe run for one item.</summary>
    internal static PartSink Make(FurnitureType type, Vector3 size, string material, string accent, bool dark, int seed)
    {
        var sink = new PartSink(size, material, accent, dark, seed);
        type.Build(sink);
        return sink;
    }

    /// <summary>
    /// DefaultY is the height of an item's base above the room's floor when the layout gives none:
    /// a picture hangs from 1.3 to 2.1 m. Ceiling types do not use it; HouseGenerator takes the
    /// room's height less the item's, so a pendant in a 2.7 m room starts at 2.0 m. A Hide value
    /// makes the generator add a hiding place and its three markers.
    /// </summary>
    private static Dictionary<string, FurnitureType> BuildTypes()
    {
        // A new row needs a recipe method taking a PartSink and, if its title has a capital
        // inside, an entry in Titles. Rows may share a recipe, as picture and mirror do, and then
        // differ by size, materials and height alone.
        var list = new FurnitureType[]
        {
            new("bed", new(1.5f, 1.15f, 2.1f), "DarkWood", "Linen", Mount.Floor, 0, HidePlaceType.bed, Bed),
            new("chest", new(1.0f, 0.62f, 0.55f), "ChestWood", "Iron", Mount.Floor, 0, HidePlaceType.chest, Chest),
            new("wardrobe", new(1.2f, 2.1f, 0.6f), "DarkWood", "Brass", Mount.Floor, 0, null, Wardrobe),
            new("table", new(1.4f, 0.76f, 0.9f), "DarkWood", "DarkWood", Mount.Floor, 0, null, Table),
            new("chair", new(0.46f, 0.95f, 0.46f), "DarkWood", "Velvet", Mount.Floor, 0, null, Chair),
            new("desk", new(1.2f, 0.76f, 0.6f), "DarkWood", "Brass", Mount.Floor, 0, null, Desk),
            new("bookcase", new(0.9f, 2.0f, 0.32f), "DarkWood", "DarkWood", Mount.Floor, 0, null, Bookcase),
            new("shelf", new(1.0f, 0.3f, 0.24f), "DarkWood", "BottleGlass", Mount.Wall, 1.5f, null, Shelf),
            new("picture", new(0.6f, 0.8f, 0.04f), "Painting", "Gilt", Mount.Wall, 1.3f, null, Picture),
            new("mirror", new(0.6f, 0.9f, 0.04f), "Mirror", "Gilt", Mount.Wall, 1.1f, null, Picture),
            new("clock", new(0.5f, 2.1f, 0.3f), "DarkWood", "Brass", Mount.Floor, 0, null, Clock),
            new("lamp", new(0.3f, 0.55f, 0.3f), "Brass", "LampShade", Mount.Floor, 0, null, TableLamp),
            new("floorlamp", new(0.45f, 1.6f, 0.45f), "Brass", "LampShade", Mount.Floor, 0, null, FloorLamp),
            new("pendant", new(0.35f, 0.7f, 0.35f), "Iron", "LampShade", Mount.Ceiling, 0, null, Pendant),
            new("sconce", new(0.16f, 0.3f, 0.16f), "Brass", "LampShade", Mount.Wall, 1.7f, null, Sconce),
            new("candle", new(0.08f, 0.22f, 0.08f), "Wax", "Brass", Mount.Floor, 0, null, Candle),
            new("sofa", new(2.0f, 0.85f, 0.9f), "DarkWood", "Velvet", Mount.Floor, 0, null, Sofa),
            new("armchair", new(0.85f, 0.95f, 0.85f), "DarkWood", "Velvet", Mount.Floor, 0, null, Armchair),
            new("dresser", new(1.2f, 0.9f, 0.5f), "DarkWood", "Brass", Mount.Floor, 0, null, Dresser),
            new("cupboard", new(1.2f, 2.0f, 0.45f), "PaintedWood", "Porcelain", Mount.Floor, 0, null, Cupboard),
            new("counter", new(2.0f, 0.9f, 0.6f), "PaintedWood", "Worktop", Mount.Floor, 0, null, Counter),
            new("stove", new(1.0f, 0.9f, 0.65f), "Iron", "Brass", Mount.Floor, 0, null, Stove),
            new("basin", new(0.55f, 0.85f, 0.45f), "Porcelain", "Brass", Mount.Floor, 0, null, Basin),
            new("bathtub", new(0.75f, 0.6f, 1.7f), "Porcelain", "Brass", Mount.Floor, 0, null, Bathtub),
            new("toilet", new(0.4f, 0.8f, 0.65f), "Porcelain", "DarkWood", Mount.Floor, 0, null, Toilet),
            new("crib", new(0.7f, 1.0f, 1.3f), "PaintedWood", "Linen", Mount.Floor, 0, null, Crib),
            new("rockinghorse", new(0.35f, 0.8f, 1.0f), "PaintedWood", "Velvet", Mount.Floor, 0, null, RockingHorse),
            new("doll", new(0.2f, 0.4f, 0.15f), "Porcelain", "Velvet", Mount.Floor, 0, null, Doll),
            new("rug", new(2.0f, 0.01f, 1.4f), "Rug", "RugBorder", Mount.Floor, 0, null, Rug),
            new("window", new(1.0f, 1.4f, 0.06f), "WindowFrame", "Curtain", Mount.Wall, 0.9f, null, Window),
            new("fireplace", new(1.5f, 1.2f, 0.45f), "Stone", "Soot", Mount.Wall, 0, null, Fireplace),
            new("crate", new(0.6f, 0.6f, 0.6f), "CrateWood", "DarkWood", Mount.Floor, 0, null, Crate),
            new("barrel", new(0.6f, 0.9f, 0.6f), "CrateWood", "Iron", Mount.Floor, 0, null, Barrel),
            new("boxes", new(1.0f, 1.1f, 0.8f), "Cardboard", "Cardboard", Mount.Floor, 0, null, Boxes),
            new("boiler", new(1.1f, 2.0f, 1.1f), "Copper", "Iron", Mount.Floor, 0, null, Boiler),
            new("winerack", new(1.2f, 1.8f, 0.35f), "CrateWood", "BottleGlass", Mount.Floor, 0, null, WineRack),
            new("railing", new(2.0f, 1.0f, 0.06f), "DarkWood", "DarkWood", Mount.Floor, 0, null, Railing),
            new("brokenrail", new(1.0f, 1.0f, 0.06f), "DarkWood", "DarkWood", Mount.Floor, 0, null, BrokenRail),
            new("banister", new(0.08f, 3.2f, 4.8f), "DarkWood", "DarkWood", Mount.Floor, 0, null, Banister),
            new("coatrack", new(0.5f, 1.8f, 0.5f), "DarkWood", "Coat", Mount.Floor, 0, null, CoatRack),
            new("piano", new(1.5f, 1.3f, 0.6f), "Ebony", "Ivory", Mount.Floor, 0, null, Piano),
            new("sheeted", new(1.0f, 1.0f, 0.9f), "DustSheet", "DustSheet", Mount.Floor, 0, null, Sheeted),
            new("clutter", new(0.8f, 0.3f, 0.5f), "Porcelain", "BottleGlass", Mount.Floor, 0, null, Clutter),
            new("cobweb", new(0.7f, 0.7f, 0.02f), "Cobweb", "Cobweb", Mount.Wall, 2.2f, null, Cobweb),
        };
        // Two rows with the same name make ToDictionary throw, which surfaces as a
        // TypeInitializationException on the first use of the class.
        return list.ToDictionary(t => t.Name, StringComparer.Ordinal);
    }
}

public static partial class FurnitureKit
{
    /// <summary>
    /// Holds the types whose title needs a capital that the plain rule in Title cannot find:
    /// "floorlamp" would become "Floorlamp". The generator builds light, marker and hiding-place
    /// names on these titles, so a change here renames those as well.
    /// </summary>
    private static readonly Dictionary<string, string> Titles = new(StringComparer.Ordinal)
    {
        ["floorlamp"] = "FloorLamp", ["rockinghorse"] = "RockingHorse", ["brokenrail"] = "BrokenRail",
        ["winerack"] = "WineRack", ["coatrack"] = "CoatRack",
    };

    /// <summary>The name items of a type are given, numbered: "bed" gives Bed01, Bed02...</summary>
    public static string Title(string type) =>
        Titles.TryGetValue(type, out var title) ? title : char.ToUpperInvariant(type[0]) + type[1..];
}
