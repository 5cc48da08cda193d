using System.Globalization;
using System.Numerics;
using HushHouse.Engine.Animation;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Physics;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Game.Core;
using HushHouse.Game.World;
using HushHouse.Game.World.Models;
using HushHouse.Game.Assets;

namespace HushHouse.Game.Level.Content;

/// <summary>
/// Opens a puzzle box once its sliding-block lid is solved: the tiles and the lid stop being solid, the lid
/// swings up on its back hinge with a click, and what lies inside can be taken.
/// </summary>
public sealed class PuzzleBoxLid : Component
{
    public ClipPlayer? clips;
    public GameObject? lid;
    public GameObject? lidCollider;
    public bool open;

    private readonly List<Collider> _colliders = new();

    public void Open()
    {
        if (open) return;
        open = true;
        if (lid is not null)
        {
            _colliders.Clear();
            lid.GetComponentsInChildren(_colliders, includeInactive: true);
            foreach (var c in _colliders) c.Enabled = false;
            _colliders.Clear();
        }
        lidCollider?.SetActive(false);
        clips?.Play(PuzzleBox.OpenClip);
        Engine.Audio.PlayClipAtPoint(HouseSounds.Shared.LockClick, Transform.Position);
    }
}

/// <summary>
/// A wooden box with a lid that is a sliding-block puzzle: five tiles marked with one to five pips and an
/// empty slot on a three-by-two board. Set in reading order as seen from the front (1 2 3 over 4 5 and the
/// gap), the box opens. Pressing a tile next to the gap slides it in. The box closes over what is given to it.
/// </summary>
public static class PuzzleBox
{
    public const int Columns = 3;
    public const int Rows = 2;
    public const string OpenClip = "LidOpen";

    /// <summary>Pieces lie this far apart on the board in its own units; the board is drawn at <see cref="BoardScale"/>.</summary>
    public const float SlotSpacing = 0.25f;
    public const float BoardScale = 0.4f;

    public static readonly Vector3 OuterSize = new(0.6f, 0.2f, 0.44f);
    public const float WallThickness = 0.02f;

    private static readonly Material Wood = new("Puzzle box wood") { MainTexture = TextureNames.WoodDark, WorldTile = 0.5f, Color = new Color(0.55f, 0.38f, 0.25f), Smoothness = 0.35f };
    private static readonly Material Inlay = new("Puzzle box inlay") { MainTexture = TextureNames.WoodPlanks, WorldTile = 0.3f, Color = new Color(0.8f, 0.68f, 0.5f), Smoothness = 0.4f };
    private static readonly Material Tile = new("Puzzle tile") { Color = new Color(0.88f, 0.82f, 0.7f), Smoothness = 0.5f };
    private static readonly Material Pip = new("Puzzle pip") { Color = new Color(0.45f, 0.06f, 0.05f) };

    /// <summary>
    /// Builds the box with its middle's base at <paramref name="baseCentre"/>, its front facing
    /// <paramref name="yaw"/> + 180 degrees (a yaw of 0 is seen from the south), under <paramref name="parent"/>.
    /// </summary>
    public static Puzzle Build(Scene scene, string name, Vector3 baseCentre, float yaw, GameObject parent)
    {
        var root = scene.Create(name, baseCentre);
        root.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        root.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        root.Layer = GameLayers.World;

        var o = OuterSize;
        var t = WallThickness;
        Wall(root, "Front", new Vector3(0, o.Y * 0.5f, -o.Z * 0.5f + t * 0.5f), new Vector3(o.X, o.Y, t));
        Wall(root, "Back", new Vector3(0, o.Y * 0.5f, o.Z * 0.5f - t * 0.5f), new Vector3(o.X, o.Y, t));
        Wall(root, "Left", new Vector3(-o.X * 0.5f + t * 0.5f, o.Y * 0.5f, 0), new Vector3(t, o.Y, o.Z - 2 * t));
        Wall(root, "Right", new Vector3(o.X * 0.5f - t * 0.5f, o.Y * 0.5f, 0), new Vector3(t, o.Y, o.Z - 2 * t));

        // The lid turns about its back edge; it is drawn from its hinge forward.
        var lid = root.CreateChild("Lid", new Vector3(0, o.Y, o.Z * 0.5f));
        ModelKit.Box(lid, "Top", new Vector3(0, t * 0.5f, -o.Z * 0.5f), new Vector3(o.X, t, o.Z), Wood);
        ModelKit.Box(lid, "Frame", new Vector3(0, t + 0.002f, -o.Z * 0.5f), new Vector3(0.34f, 0.004f, 0.24f), Inlay);
        // The lid's solid part stays level (colliders do not tilt); it goes when the box opens.
        var lidCollider = root.CreateChild("LidCollider", new Vector3(0, o.Y + t * 0.5f, 0));
        lidCollider.Layer = GameLayers.World;
        lidCollider.AddComponent(new BoxCollider { Size = new Vector3(o.X, t, o.Z) });

        var board = lid.CreateChild("Board", new Vector3(0, t + 0.004f, -o.Z * 0.5f));
        board.Transform.LocalScale = new Vector3(BoardScale);
        var puzzle = new Puzzle { randomize = true };
        var pieces = new PuzzleBlock[Columns * Rows];
        for (var slot = 0; slot < pieces.Length; slot++)
        {
            var last = slot == pieces.Length - 1;
            var piece = board.CreateChild(last ? "Gap" : "Tile" + (slot + 1).ToString(CultureInfo.InvariantCulture), SlotPosition(slot));
            pieces[slot] = piece.AddComponent(new PuzzleBlock { puzzle = puzzle, ID = slot });
            if (last) continue;
            TileModel(piece, slot + 1);
            piece.Tag = Interact.InteractableTag;
            ModelKit.SetLayer(piece, GameLayers.Interactable);
            piece.AddComponent(new BoxCollider { Size = new Vector3(0.22f, 0.1f, 0.22f), Center = new Vector3(0, 0.03f, 0) });
            var press = piece.AddComponent(new InteractCallEvent());
            press.interactEvent.AddCall(pieces[slot], nameof(PuzzleBlock.PuzzleMoveBlock));
        }
        puzzle.blocks = pieces[..^1];
        puzzle.emptyPuzzle = pieces[^1];
        // Laid out already muddled (a board laid out solved would count as solved at once); the puzzle
        // shuffles it further when the level starts.
        foreach (var slot in ScrambleGapPath) Slide(pieces, slot);
        root.AddComponent(puzzle);

        var clips = root.AddComponent(new ClipPlayer(new AnimationClip(OpenClip, 0.8f, WrapMode.ClampForever)
            .Euler("Lid", Interpolation.Smooth, (0f, Vector3.Zero), (0.15f, new Vector3(4f, 0, 0)), (0.8f, new Vector3(105f, 0, 0)))));
        var opener = root.AddComponent(new PuzzleBoxLid { clips = clips, lid = lid, lidCollider = lidCollider });
        puzzle.SolvedEvent.AddCall(opener, nameof(PuzzleBoxLid.Open));
        return puzzle;
    }

    /// <summary>The slots the gap is walked through to muddle the board as it is built (each next to the last).</summary>
    public static readonly int[] ScrambleGapPath = [2, 1, 4, 3, 0];

    /// <summary>Moves the piece in <paramref name="slot"/> into the gap (the last piece).</summary>
    private static void Slide(PuzzleBlock[] pieces, int slot)
    {
        var gap = pieces[^1];
        var piece = Array.Find(pieces, p => p.ID == slot)!;
        (piece.ID, gap.ID) = (gap.ID, piece.ID);
        (piece.Transform.LocalPosition, gap.Transform.LocalPosition) = (gap.Transform.LocalPosition, piece.Transform.LocalPosition);
    }

    /// <summary>Slot <paramref name="slot"/> on the board: reading order from the front, the far row first.</summary>
    public static Vector3 SlotPosition(int slot)
    {
        var col = slot % Columns;
        var row = slot / Columns;
        return new Vector3((col - (Columns - 1) * 0.5f) * SlotSpacing, 0f, ((Rows - 1) * 0.5f - row) * SlotSpacing);
    }

    private static void Wall(GameObject root, string name, Vector3 centre, Vector3 size)
    {
        var wall = ModelKit.Box(root, name, centre, size, Wood);
        wall.Layer = GameLayers.World;
        // The renderer's scale is the wall's size, so a unit box collider fills it.
        wall.AddComponent(new BoxCollider());
    }

    /// <summary>A square tile with its number as pips, the way dice show them.</summary>
    private static void TileModel(GameObject piece, int pips)
    {
        ModelKit.Box(piece, "Face", new Vector3(0, 0.02f, 0), new Vector3(0.22f, 0.04f, 0.22f), Tile);
        const float d = 0.06f;
        Vector2[] spots = pips switch
        {
            1 => [new(0, 0)],
            2 => [new(-d, d), new(d, -d)],
            3 => [new(-d, d), new(0, 0), new(d, -d)],
            4 => [new(-d, d), new(d, d), new(-d, -d), new(d, -d)],
            _ => [new(-d, d), new(d, d), new(0, 0), new(-d, -d), new(d, -d)],
        };
        for (var i = 0; i < spots.Length; i++)
            ModelKit.Disc(piece, "Pip" + i.ToString(CultureInfo.InvariantCulture), new Vector3(spots[i].X, 0.041f, spots[i].Y), 0.04f, 0.004f, Pip);
    }
}
