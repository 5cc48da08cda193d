using System.Numerics;
using HushHouse.Engine.Objects;
using HushHouse.Engine.Rendering;
using HushHouse.Engine.Scenes;
using HushHouse.Engine.Ui;
using HushHouse.Game.Core;

namespace HushHouse.Game.Player;

/// <summary>
/// What the player sees of the room while hidden: from a chest only a thin slit of light under the lid, from
/// under a bed a low strip between the floor and the dark underside of the frame. It sits on its own canvas
/// below the HUD, so the controls, the blood and the fades stay on top of it.
/// </summary>
public sealed class HideView : Component
{
    public const string CanvasName = "HideViewCanvas";

    /// <summary>Below the level HUD (sort order 10).</summary>
    public const int SortOrder = 9;

    /// <summary>Share of the screen's height left open: the gap under a chest lid, the strip under a bed.</summary>
    public const float ChestSlit = 0.16f;
    public const float BedStrip = 0.5f;

    public PlayerController? player;
    public GameObject? chestView;
    public GameObject? bedView;

    /// <summary>The kind of place shown now, or -1 for none.</summary>
    public int shownKind = -1;

    protected override void Awake()
    {
        player ??= Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<PlayerController>();
        Show(-1);
    }

    // Once the resident has hold of the player (locked), the gap opens up: the chest's lid is thrown open or
    // the player is dragged out from under the bed, and the blow must read clearly.
    protected override void LateUpdate()
    {
        var place = player?.hidePlace;
        var kind = place is null || player!.locked ? -1 : (int)place.hidePlaceType;
        if (kind != shownKind) Show(kind);
    }

    private void Show(int kind)
    {
        shownKind = kind;
        chestView?.SetActive(kind == (int)HidePlaceType.chest);
        bedView?.SetActive(kind == (int)HidePlaceType.bed);
    }

    /// <summary>Builds the view's canvas in a scene; the views start hidden.</summary>
    public static HideView Build(Scene scene)
    {
        var canvas = UiBuilder.Canvas(scene, CanvasName, SortOrder);
        var chest = Frame(canvas, "ChestView", ChestSlit, new Color(0.01f, 0.008f, 0.006f, 1f), new Color(0.05f, 0.03f, 0.015f, 0.2f));
        var bed = Frame(canvas, "BedView", BedStrip, new Color(0.012f, 0.01f, 0.01f, 0.97f), new Color(0.02f, 0.02f, 0.03f, 0.2f));
        return canvas.AddComponent(new HideView { chestView = chest, bedView = bed });
    }

    /// <summary>
    /// Dark boards above and below an open band in the middle, soft-edged by a vignette and a tint over the
    /// band, so the room shows only through the gap.
    /// </summary>
    private static GameObject Frame(GameObject canvas, string name, float open, Color boards, Color tint)
    {
        var root = UiBuilder.Element(canvas, name, UiRect.Stretch());
        var edge = (1f - open) / 2f;
        // The band sits a little above the middle: eyes close under the lid or the frame look slightly up.
        var top = Math.Max(0f, edge - open * 0.15f);
        var bottom = Math.Min(1f, top + open);
        Band(root, name + "Top", 0f, top, boards);
        Band(root, name + "Bottom", bottom, 1f, boards);
        var glow = UiBuilder.Image(root, name + "Gap", new UiRect { AnchorMin = new Vector2(0f, top), AnchorMax = new Vector2(1f, bottom), SizeDelta = Vector2.Zero }, tint);
        glow.RaycastTarget = false;
        // The room's light catches the edges of the boards.
        Edge(root, name + "UpperEdge", top, 1f);
        Edge(root, name + "LowerEdge", bottom, -1f);
        var vignette = UiBuilder.Image(root, name + "Vignette", UiRect.Stretch(), new Color(0f, 0f, 0f, 0.95f), "vignette");
        vignette.RaycastTarget = false;
        return root;
    }

    private static void Edge(GameObject root, string name, float at, float side)
    {
        var rect = new UiRect { AnchorMin = new Vector2(0f, at), AnchorMax = new Vector2(1f, at), SizeDelta = new Vector2(0f, 3f), Pivot = new Vector2(0.5f, side > 0 ? 0f : 1f) };
        var image = UiBuilder.Image(root, name, rect, new Color(0.85f, 0.6f, 0.35f, 0.16f));
        image.RaycastTarget = false;
    }

    private static void Band(GameObject root, string name, float from, float to, Color color)
    {
        var image = UiBuilder.Image(root, name, new UiRect { AnchorMin = new Vector2(0f, from), AnchorMax = new Vector2(1f, to), SizeDelta = Vector2.Zero }, color);
        image.RaycastTarget = false;
    }
}
