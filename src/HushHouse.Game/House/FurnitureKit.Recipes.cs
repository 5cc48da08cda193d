/*
 * Builds pieces of furniture by writing simple solids, lights and colliders into the PartSink each
 * method is given. The sink also carries the inputs: the size as W, H and D, two materials as M
 * and A, a Dark flag that leaves out lights and glowing parts, and a random source. Nothing is
 * returned, so a method's whole effect is its run of sink calls. Random draws are taken in call
 * order, so adding, dropping or moving one changes what the later draws produce. Books, Hand,
 * StackedBox and Corners are helpers that the item methods share or lean on.
 */
using System.Numerics;

namespace HushHouse.Game.House;

// The recipes. Each works in the item's own frame: x from -W/2 to W/2, y up from 0, z from -D/2 (back) to D/2 (front);
// wall items from z = 0 (the wall face) to D. Colliders are kept to one or two plain boxes per item.
public static partial class FurnitureKit
{
    /// <summary>
    /// Books and Clutter both pick from this list by drawing an index below its Length, so entries
    /// can be added without touching either of them, though the same draws then give different
    /// colours.
    /// </summary>
    private static readonly string[] BookMaterials = ["BookRed", "BookGreen", "BookBrown", "BookBlack"];

    /// <summary>Height of the open space under a bed, where a player can lie hidden.</summary>
    public const float BedGap = 0.42f;

    /// <summary>
    /// Everything above the legs is stacked up from gap, so changing BedGap lifts the whole bed and
    /// the hiding space together. The two colliding pieces, the headboard and the box at the end,
    /// both start at gap and leave the floor beneath open.
    /// </summary>
    private static void Bed(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2, gap = BedGap;
        // The legs run 0.02 past the underside of the frame, so no seam shows where they meet it.
        foreach (var (x, z) in Corners(hw - 0.06f, hd - 0.06f))
            s.Block("Leg", x - 0.04f, x + 0.04f, 0, gap + 0.02f, z - 0.04f, z + 0.04f, s.M);
        s.Block("Frame", -hw, hw, gap, gap + 0.16f, -hd + 0.07f, hd - 0.06f, s.M);
        s.Block("Mattress", -hw + 0.03f, hw - 0.03f, gap + 0.16f, gap + 0.38f, -hd + 0.09f, hd - 0.08f, "Mattress");
        // The blanket starts 0.04 below the mattress's underside, stands 0.03 above its top and is
        // wider than the frame by 0.015 a side, so it seems to hang over the edges. The turnover
        // tops it by a further 0.01 so that the linen shows where the two overlap.
        s.Block("Blanket", -hw - 0.015f, hw + 0.015f, gap + 0.12f, gap + 0.41f, -hd + 0.62f, hd - 0.07f, s.A);
        s.Block("Turnover", -hw - 0.015f, hw + 0.015f, gap + 0.13f, gap + 0.42f, -hd + 0.55f, -hd + 0.66f, "Linen");
        // Pillows share the width left after 0.1 is taken off each side. With W = 1.4 there are
        // two, pw is 0.6, and after the 0.03 trim at each end they run from -0.57 to -0.03 and
        // from 0.03 to 0.57. With W = 0.9 there is one, in a slot 0.7 wide.
        var pillows = s.W >= 1.2f ? 2 : 1;
        var pw = (s.W - 0.2f) / pillows;
        for (var i = 0; i < pillows; i++)
        {
            var x0 = -hw + 0.1f + i * pw;
            s.Block("Pillow", x0 + 0.03f, x0 + pw - 0.03f, gap + 0.38f, gap + 0.5f, -hd + 0.12f, -hd + 0.48f, "Linen");
        }
        s.Block("Headboard", -hw, hw, gap, s.H - 0.05f, -hd, -hd + 0.07f, s.M, collides: true);
        s.Block("HeadRail", -hw - 0.02f, hw + 0.02f, s.H - 0.05f, s.H, -hd - 0.01f, -hd + 0.08f, "WoodTrim");
        s.Block("Footboard", -hw, hw, gap, gap + 0.55f, hd - 0.06f, hd, s.M);
        foreach (var x in new[] { -hw + 0.04f, hw - 0.04f })
        {
            // Mind the argument order: Cylinder takes x and z before its height range, while
            // Sphere takes x, y, z. The finial's centre is at H + 0.07 with a radius of 0.04, so
            // it sinks 0.01 into the post, which ends at H + 0.04.
            s.Cylinder("HeadPost", x, -hd + 0.035f, 0, s.H + 0.04f, 0.08f, s.M);
            s.Sphere("Finial", x, s.H + 0.07f, -hd + 0.035f, 0.08f, "Brass");
            s.Cylinder("FootPost", x, hd - 0.03f, 0, gap + 0.62f, 0.07f, s.M);
        }
        // This box begins at -hd + 0.07, just where the colliding headboard ends, so the two meet
        // without overlapping. Its bottom must stay at gap, since a box down to the floor would
        // close the space under the bed.
        s.Collider(-hw, hw, gap, gap + 0.5f, -hd + 0.07f, hd);
    }

    private static void Chest(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        // The seam between body and lid. The body ends here, the lid is hinged here, and the
        // handles are measured down from it.
        var top = s.H - 0.14f;
        foreach (var (x, z) in Corners(hw - 0.05f, hd - 0.05f))
            s.Block("Foot", x - 0.04f, x + 0.04f, 0, 0.05f, z - 0.04f, z + 0.04f, "DarkWood");
        s.Block("Body", -hw, hw, 0.05f, top, -hd, hd, s.M);
        // These bands use the same x positions as the lid bands further down; move both sets
        // together or the straps will no longer line up across the seam.
        foreach (var x in new[] { -hw + 0.14f, hw - 0.14f })
            s.Block("Band", x - 0.025f, x + 0.025f, 0.05f, top, -hd - 0.008f, hd + 0.008f, s.A);
        s.Block("HandleL", -hw - 0.025f, -hw, top - 0.16f, top - 0.1f, -0.08f, 0.08f, s.A);
        s.Block("HandleR", hw, hw + 0.025f, top - 0.16f, top - 0.1f, -0.08f, 0.08f, s.A);

        // The lid turns about its back edge; it is a child object named "Lid" so it can swing open.
        s.BeginGroup("Lid", new Vector3(0, top, -hd));
        // Parts inside the group are still given in the item's own frame, from top to H, and not
        // measured from the hinge point passed to BeginGroup.
        s.Block("LidBoard", -hw - 0.01f, hw + 0.01f, top, s.H, -hd - 0.01f, hd + 0.01f, s.M);
        foreach (var x in new[] { -hw + 0.14f, hw - 0.14f })
            s.Block("LidBand", x - 0.025f, x + 0.025f, top, s.H + 0.008f, -hd - 0.018f, hd + 0.018f, s.A);
        // The hasp reaches 0.07 below the seam over the body, but it is inside the group and so
        // swings with the lid. Its back lies on the front face of the lid board at hd + 0.01,
        // clear of the body at hd.
        s.Block("Hasp", -0.04f, 0.04f, top - 0.07f, top + 0.07f, hd + 0.01f, hd + 0.026f, "Brass");
        s.EndGroup();
        s.SolidCollider();
    }

    private static void Wardrobe(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Plinth", -hw + 0.02f, hw - 0.02f, 0, 0.1f, -hd + 0.02f, hd - 0.02f, s.M);
        // The carcass stops 0.02 short of the front and the doors fill that depth, so their faces
        // end at hd. The panels then stand 0.012 proud of them.
        s.Block("Carcass", -hw, hw, 0.1f, s.H - 0.12f, -hd, hd - 0.02f, s.M);
        s.Block("Crown", -hw - 0.03f, hw + 0.03f, s.H - 0.12f, s.H, -hd - 0.01f, hd + 0.03f, "WoodTrim");
        foreach (var (x0, x1) in new[] { (-hw + 0.03f, -0.006f), (0.006f, hw - 0.03f) })
        {
            s.Block("Door", x0, x1, 0.16f, s.H - 0.18f, hd - 0.02f, hd, s.M);
            // The panels split the door at half height. With H = 2 the lower runs from 0.3 to 1.0
            // and the upper from 1.08 to 1.68, inside a door that runs from 0.16 to 1.82. The
            // upper one has a positive height only when H is over 0.8.
            s.Block("Panel", x0 + 0.07f, x1 - 0.07f, 0.3f, s.H * 0.5f, hd, hd + 0.012f, "WoodTrim");
            s.Block("Panel", x0 + 0.07f, x1 - 0.07f, s.H * 0.5f + 0.08f, s.H - 0.32f, hd, hd + 0.012f, "WoodTrim");
        }
        // The knobs stay at 1.05 whatever H is. At 0.05 from the middle they sit on the plain
        // strip of each door, between its edge at 0.006 and the panel, which starts at 0.076.
        s.Sphere("Knob", -0.05f, 1.05f, hd + 0.02f, 0.045f, s.A);
        s.Sphere("Knob", 0.05f, 1.05f, hd + 0.02f, 0.045f, s.A);
        s.SolidCollider();
    }

    private static void Table(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Top", -hw, hw, s.H - 0.045f, s.H, -hd, hd, s.M);
        s.Block("Apron", -hw + 0.06f, hw - 0.06f, s.H - 0.15f, s.H - 0.045f, -hd + 0.06f, hd - 0.06f, s.A);
        // A leg centred 0.09 in and 0.035 thick to each side has its outer face 0.055 from the
        // table's edge. The apron is 0.06 in, so the legs stand 0.005 proud and their faces do not
        // flicker against it.
        foreach (var (x, z) in Corners(hw - 0.09f, hd - 0.09f))
            s.Block("Leg", x - 0.035f, x + 0.035f, 0, s.H - 0.045f, z - 0.035f, z + 0.035f, s.M);
        s.SolidCollider();
    }

    /// <summary>
    /// The seat is at a fixed height, and only the back follows H. The splat runs from 0.5 to H -
    /// 0.2, so H has to be more than 0.7.
    /// </summary>
    private static void Chair(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        foreach (var (x, z) in Corners(hw - 0.03f, hd - 0.03f))
            s.Block("Leg", x - 0.02f, x + 0.02f, 0, 0.42f, z - 0.02f, z + 0.02f, s.M);
        s.Block("Seat", -hw, hw, 0.42f, 0.46f, -hd, hd, s.M);
        s.Block("Cushion", -hw + 0.03f, hw - 0.03f, 0.46f, 0.5f, -hd + 0.04f, hd - 0.03f, s.A);
        s.Block("Post", -hw, -hw + 0.04f, 0.46f, s.H, -hd, -hd + 0.04f, s.M);
        s.Block("Post", hw - 0.04f, hw, 0.46f, s.H, -hd, -hd + 0.04f, s.M);
        s.Block("BackRail", -hw + 0.04f, hw - 0.04f, s.H - 0.2f, s.H - 0.04f, -hd + 0.005f, -hd + 0.03f, s.M);
        s.Block("Splat", -0.06f, 0.06f, 0.5f, s.H - 0.2f, -hd + 0.01f, -hd + 0.025f, s.M);
        // The collider stops at the top of the cushion, so the chair's back is seen but does not
        // block.
        s.Collider(-hw, hw, 0, 0.5f, -hd, hd);
    }

    private static void Desk(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Top", -hw, hw, s.H - 0.04f, s.H, -hd, hd, s.M);
        s.Block("Leather", -hw + 0.08f, hw - 0.08f, s.H, s.H + 0.004f, -hd + 0.08f, hd - 0.08f, "Velvet");
        // The pedestal takes the +x side and two plain legs carry the other. The space between,
        // from -hw + 0.08 to hw - 0.44, is the knee hole, so W has to be more than 0.52. Only the
        // modesty panel at the back crosses it.
        s.Block("Pedestal", hw - 0.44f, hw - 0.02f, 0, s.H - 0.04f, -hd + 0.02f, hd - 0.02f, s.M);
        for (var i = 0; i < 3; i++)
        {
            // Three equal slots share H - 0.12, each giving up 0.03 as a gap above its drawer.
            // With H = 0.78 a slot is 0.22 and the drawers run 0.06 to 0.25, 0.28 to 0.47 and 0.5
            // to 0.69, below the pedestal's top at 0.74.
            var y0 = 0.06f + i * (s.H - 0.12f) / 3f;
            var y1 = y0 + (s.H - 0.12f) / 3f - 0.03f;
            s.Block("Drawer", hw - 0.41f, hw - 0.05f, y0, y1, hd - 0.02f, hd, "WoodTrim");
            s.Sphere("Knob", hw - 0.23f, (y0 + y1) * 0.5f, hd + 0.01f, 0.03f, s.A);
        }
        s.Block("Leg", -hw + 0.02f, -hw + 0.08f, 0, s.H - 0.04f, -hd + 0.02f, -hd + 0.08f, s.M);
        s.Block("Leg", -hw + 0.02f, -hw + 0.08f, 0, s.H - 0.04f, hd - 0.08f, hd - 0.02f, s.M);
        s.Block("Modesty", -hw + 0.08f, hw - 0.44f, 0.3f, s.H - 0.04f, -hd + 0.02f, -hd + 0.04f, s.M);
        s.SolidCollider();
    }

    private static void Bookcase(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Side", -hw, -hw + 0.03f, 0, s.H, -hd, hd, s.M);
        s.Block("Side", hw - 0.03f, hw, 0, s.H, -hd, hd, s.M);
        s.Block("Top", -hw - 0.02f, hw + 0.02f, s.H - 0.04f, s.H, -hd, hd + 0.02f, "WoodTrim");
        s.Block("Plinth", -hw, hw, 0, 0.09f, -hd, hd, s.M);
        s.Block("Back", -hw + 0.03f, hw - 0.03f, 0.09f, s.H - 0.04f, -hd, -hd + 0.015f, s.M);
        // The usable height is H - 0.13, from the top of the plinth at 0.09 to the underside of
        // the top at H - 0.04. Cutting the quotient down to a whole number keeps each space at
        // least 0.38 high, except where the minimum of two takes over. With H = 2, 1.87 / 0.38 is
        // 4.92, giving 4 spaces of 0.4675.
        var shelves = Math.Max(2, (int)((s.H - 0.13f) / 0.38f));
        var step = (s.H - 0.13f) / shelves;
        for (var i = 0; i < shelves; i++)
        {
            var y = 0.09f + i * step;
            // The lowest row needs no board because its books stand on the plinth, whose top is at
            // the same 0.09.
            if (i > 0) s.Block("Shelf", -hw + 0.03f, hw - 0.03f, y - 0.02f, y, -hd + 0.015f, hd, s.M);
            // Books are held 0.05 under the step. The board above is 0.02 thick, so at least 0.03
            // of air is left over the tallest; in high spaces the 0.3 cap applies instead.
            Books(s, -hw + 0.04f, hw - 0.04f, y, MathF.Min(0.3f, step - 0.05f), -hd + 0.02f, hd - 0.03f);
        }
        s.SolidCollider();
    }

    /// <summary>A row of books of mixed sizes, with the odd gap and a last one leaning.</summary>
    private static void Books(PartSink s, float x0, float x1, float y, float maxHeight, float z0, float z1)
    {
        // The left edge of the next book. It moves on by at least 0.027 for each one placed, the
        // thinnest book plus the 0.002 gap, so the loop is sure to reach x1 and stop.
        var x = x0;
        while (true)
        {
            if (s.Rng.Next() < 0.1f) x += s.Rng.Range(0.04f, 0.12f);
            var w = s.Rng.Range(0.025f, 0.06f);
            var h = s.Rng.Range(maxHeight * 0.65f, maxHeight);
            var depth = s.Rng.Range((z1 - z0) * 0.75f, z1 - z0);
            // The test comes after the sizes are drawn because it needs w. The height and depth
            // drawn for a book that does not fit are thrown away, but they still use up random
            // numbers, so moving the test would alter whatever is drawn next.
            if (x + w > x1) break;
            var material = BookMaterials[s.Rng.Index(BookMaterials.Length)];
            // Only a book that would end within 0.1 of x1 may lean, since it needs room to tip and
            // must be the last. The second draw is made only when the first condition holds. When
            // it fails, the book is placed upright and the loop goes on.
            if (x + w + 0.1f > x1 && s.Rng.Next() < 0.6f)
            {
                // The last book leans on its neighbour.
                s.Tilted("Book", new Vector3(x + h * 0.25f, y + h * 0.45f, z0 + depth * 0.5f), new Vector3(w, h, depth), new Vector3(0, 0, -22f), material);
                break;
            }
            // Backs are lined up at z0 and the depth varies, so the uneven edge of the row is at
            // the front.
            s.Block("Book", x, x + w, y, y + h, z0, z0 + depth, material);
            x += w + 0.002f;
        }
    }

    private static void Shelf(PartSink s)
    {
        var hw = s.W / 2;
        // y = 0 is the underside of the board, so the brackets reach down to -0.16 and the jars
        // stand on its top at 0.03.
        s.Block("Board", -hw, hw, 0, 0.03f, 0, s.D, s.M);
        foreach (var x in new[] { -hw + 0.12f, hw - 0.12f })
            s.Block("Bracket", x - 0.015f, x + 0.015f, -0.16f, 0, 0, s.D - 0.05f, "Iron");
        // Each jar has an equal slot of at least 0.17 once W is 0.34 or more. Shifts of 0.03
        // towards each other still leave two centres 0.11 apart, more than the widest jar at 0.1,
        // so jars do not touch. With W = 0.9 there are 5 jars in slots of 0.18.
        var count = Math.Max(2, (int)(s.W / 0.17f));
        for (var i = 0; i < count; i++)
        {
            var x = -hw + (i + 0.5f) * s.W / count + s.Rng.Range(-0.03f, 0.03f);
            // The tallest jar ends level with H once the board's 0.03 is added. The range needs H
            // to be at least 0.13.
            var h = s.Rng.Range(0.1f, s.H - 0.03f);
            var d = s.Rng.Range(0.06f, 0.1f);
            s.Cylinder("Jar", x, s.D * 0.5f, 0.03f, 0.03f + h, d, i % 3 == 1 ? "Porcelain" : s.A);
        }
    }

    private static void Picture(PartSink s)
    {
        float hw = s.W / 2, f = 0.06f;
        s.Block("Frame", -hw, hw, 0, f, 0, s.D, s.A);
        s.Block("Frame", -hw, hw, s.H - f, s.H, 0, s.D, s.A);
        // The uprights fit between the top and bottom pieces, so the corners do not overlap. The
        // canvas is half as deep as the frame and so looks set back in it.
        s.Block("Frame", -hw, -hw + f, f, s.H - f, 0, s.D, s.A);
        s.Block("Frame", hw - f, hw, f, s.H - f, 0, s.D, s.A);
        s.Block("Canvas", -hw + f, hw - f, f, s.H - f, 0, s.D * 0.5f, s.M);
    }

    /// <summary>
    /// The case is built at fixed heights up to the crown at 2.02. Of the visible parts only the
    /// finial follows H, and it is centred on the crown's top when H is 2.05.
    /// </summary>
    private static void Clock(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Base", -hw, hw, 0, 0.45f, -hd, hd, s.M);
        s.Block("Waist", -hw + 0.06f, hw - 0.06f, 0.45f, 1.45f, -hd + 0.03f, hd - 0.03f, s.M);
        s.Block("Window", -0.08f, 0.08f, 0.7f, 1.3f, hd - 0.03f, hd - 0.02f, "Glass");
        s.Block("Rod", -0.006f, 0.006f, 0.86f, 1.42f, hd - 0.07f, hd - 0.058f, s.A);
        s.TurnedCylinder("Pendulum", new Vector3(0, 0.86f, hd - 0.064f), 0.12f, 0.012f, new Vector3(90, 0, 0), s.A);
        s.Block("Hood", -hw, hw, 1.45f, 1.95f, -hd, hd, s.M);
        s.Block("Crown", -hw - 0.02f, hw + 0.02f, 1.95f, 2.02f, -hd - 0.02f, hd + 0.02f, "WoodTrim");
        s.Sphere("Finial", 0, s.H - 0.03f, 0, 0.08f, s.A);
        // The quarter turn about x lays the cylinder's axis along z so that its flat side faces
        // the room. The dial is layered outwards: the bezel's front is at hd + 0.007, the face's
        // at hd + 0.013, and the hands are centred at 0.016 and 0.018. Keep that order, or a layer
        // will be hidden by the one behind it.
        s.TurnedCylinder("Bezel", new Vector3(0, 1.7f, hd + 0.002f), 0.36f, 0.01f, new Vector3(90, 0, 0), s.A);
        s.TurnedCylinder("Face", new Vector3(0, 1.7f, hd + 0.008f), 0.31f, 0.01f, new Vector3(90, 0, 0), "ClockFace");
        // Stopped at three o'clock.
        Hand(s, "HourHand", new Vector3(0, 1.7f, hd + 0.016f), 0.09f, -90f);
        Hand(s, "MinuteHand", new Vector3(0, 1.7f, hd + 0.018f), 0.13f, 0f);
        s.SolidCollider();
    }

    /// <summary>
    /// Places a hand so that one end stays on the pivot. A box is positioned by its centre, so the
    /// centre is moved half a length along the hand's direction. A roll of 0 points straight up; a
    /// roll of -90 gives the direction (1, 0), so the 0.09 hour hand is centred 0.045 towards +x.
    /// </summary>
    private static void Hand(PartSink s, string name, Vector3 pivot, float length, float roll)
    {
        // Sin and Cos need radians, while Tilted is handed the roll in degrees.
        var r = roll * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(r), MathF.Cos(r), 0);
        s.Tilted(name, pivot + dir * (length * 0.5f), new Vector3(0.012f, length, 0.004f), new Vector3(0, 0, roll), "Iron");
    }

    private static void TableLamp(PartSink s)
    {
        s.Cylinder("Base", 0, 0, 0, 0.04f, 0.15f, s.M);
        s.Cylinder("Stem", 0, 0, 0.04f, 0.33f, 0.03f, s.M);
        // The shade always starts at 0.3, overlapping the top of the stem by 0.03, so H has to be
        // more than 0.3. Its unlit material and the missing light hang on the same Dark flag and
        // must change together.
        s.Cylinder("Shade", 0, 0, 0.3f, s.H, s.W, s.Dark ? "LampShadeOff" : s.A);
        if (!s.Dark) s.Light(0, s.H * 0.62f, 0, LampLight, 6.5f, 1.25f, 0.03f);
    }

    private static void FloorLamp(PartSink s)
    {
        s.Cylinder("Base", 0, 0, 0, 0.04f, 0.3f, s.M);
        // The pole ends 0.05 above the lower edge of the shade, so its tip is hidden. The shade
        // keeps its height of 0.33, and a taller lamp only gets a longer pole.
        s.Cylinder("Pole", 0, 0, 0.04f, s.H - 0.28f, 0.03f, s.M);
        s.Cylinder("Shade", 0, 0, s.H - 0.33f, s.H, s.W, s.Dark ? "LampShadeOff" : s.A);
        if (!s.Dark) s.Light(0, s.H - 0.2f, 0, LampLight, 7.5f, 1.35f, 0.03f);
    }

    /// <summary>
    /// H is the ceiling end, where the rose sits, and y = 0 is just below the bulb. Shade and bulb
    /// stay near the bottom, so a larger H only lengthens the cord.
    /// </summary>
    private static void Pendant(PartSink s)
    {
        s.Cylinder("Cord", 0, 0, 0.2f, s.H, 0.012f, s.M);
        s.Cylinder("Rose", 0, 0, s.H - 0.03f, s.H, 0.1f, s.M);
        s.Cylinder("Shade", 0, 0, 0.08f, 0.22f, s.W, s.Dark ? "LampShadeOff" : s.A);
        s.Sphere("Bulb", 0, 0.07f, 0, 0.08f, s.Dark ? "Glass" : "Bulb");
        // The light is put at 0.02, below both the shade's edge at 0.08 and the bulb's lowest
        // point at 0.03, so neither lies between it and the floor.
        if (!s.Dark) s.Light(0, 0.02f, 0, LampLight, 8.5f, 1.5f, 0.06f);
    }

    private static void Sconce(PartSink s)
    {
        s.Block("Plate", -0.05f, 0.05f, 0.06f, 0.22f, 0, 0.015f, s.M);
        s.Block("Arm", -0.012f, 0.012f, 0.1f, 0.13f, 0, 0.12f, s.M);
        s.Cylinder("Cup", 0, 0.12f, 0.11f, 0.15f, 0.05f, s.M);
        s.Cylinder("Shade", 0, 0.12f, 0.15f, s.H, s.W, s.Dark ? "LampShadeOff" : s.A);
        // The light sits 0.04 further from the wall than the middle of the shade, which is at z =
        // 0.12.
        if (!s.Dark) s.Light(0, 0.22f, 0.16f, LampLight, 5.5f, 1.0f, 0.08f);
    }

    private static void Candle(PartSink s)
    {
        s.Cylinder("Holder", 0, 0, 0, 0.02f, 0.1f, s.A);
        s.Cylinder("Wax", 0, 0, 0.02f, s.H - 0.04f, s.W * 0.55f, s.M);
        // An unlit candle keeps its holder and wax and stops here, before the flame and the light.
        if (s.Dark) return;
        // H is measured to the tip of the flame and not to the wax. The flame is 0.045 tall around
        // H - 0.02, so it runs from just inside the wax, which ends at H - 0.04, to just over H.
        s.Ellipsoid("Flame", new Vector3(0, s.H - 0.02f, 0), new Vector3(0.018f, 0.045f, 0.018f), "Flame");
        s.Light(0, s.H + 0.02f, 0, CandleLight, 3.8f, 0.75f, 0.45f);
    }

    private static void Sofa(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        foreach (var (x, z) in Corners(hw - 0.08f, hd - 0.08f))
            s.Block("Foot", x - 0.035f, x + 0.035f, 0, 0.1f, z - 0.035f, z + 0.035f, s.M);
        s.Block("Base", -hw, hw, 0.1f, 0.42f, -hd, hd, s.A);
        s.Block("Back", -hw, hw, 0.1f, s.H, -hd, -hd + 0.22f, s.A);
        s.Block("Arm", -hw, -hw + 0.16f, 0.1f, 0.66f, -hd, hd, s.A);
        s.Block("Arm", hw - 0.16f, hw, 0.1f, 0.66f, -hd, hd, s.A);
        // The limits are strict: a W of 0.95 or less gives one seat, and three need more than 1.3.
        // The seats share what is left between the two arms of 0.16. With W = 1.8 that is 1.48, or
        // about 0.493 each before trimming.
        var seats = s.W > 1.3f ? 3 : s.W > 0.95f ? 2 : 1;
        var inner = s.W - 0.32f;
        for (var i = 0; i < seats; i++)
        {
            var x0 = -hw + 0.16f + i * inner / seats;
            s.Block("Cushion", x0 + 0.01f, x0 + inner / seats - 0.01f, 0.42f, 0.55f, -hd + 0.22f, hd - 0.02f, s.A);
            // The back cushions reach 0.02 into the sofa's back so that no gap shows behind them.
            // They start on top of the seat cushions at 0.55 and end at H - 0.08, so H has to be
            // more than 0.63.
            s.Block("BackCushion", x0 + 0.02f, x0 + inner / seats - 0.02f, 0.55f, s.H - 0.08f, -hd + 0.2f, -hd + 0.34f, s.A);
        }
        s.SolidCollider();
    }

    private static void Armchair(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        foreach (var (x, z) in Corners(hw - 0.07f, hd - 0.07f))
            s.Block("Foot", x - 0.03f, x + 0.03f, 0, 0.1f, z - 0.03f, z + 0.03f, s.M);
        s.Block("Base", -hw, hw, 0.1f, 0.42f, -hd, hd, s.A);
        // The back is drawn in by 0.05 on each side so that its edges end inside the wings, which
        // are 0.14 thick.
        s.Block("Back", -hw + 0.05f, hw - 0.05f, 0.1f, s.H, -hd, -hd + 0.2f, s.A);
        s.Block("Wing", -hw, -hw + 0.14f, 0.1f, s.H - 0.12f, -hd, -hd + 0.35f, s.A);
        s.Block("Wing", hw - 0.14f, hw, 0.1f, s.H - 0.12f, -hd, -hd + 0.35f, s.A);
        s.Block("Arm", -hw, -hw + 0.14f, 0.1f, 0.64f, -hd, hd, s.A);
        s.Block("Arm", hw - 0.14f, hw, 0.1f, 0.64f, -hd, hd, s.A);
        s.Block("Cushion", -hw + 0.15f, hw - 0.15f, 0.42f, 0.54f, -hd + 0.2f, hd - 0.02f, s.A);
        s.SolidCollider();
    }

    private static void Dresser(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Plinth", -hw + 0.02f, hw - 0.02f, 0, 0.08f, -hd + 0.02f, hd - 0.02f, s.M);
        s.Block("Body", -hw + 0.02f, hw - 0.02f, 0.08f, s.H - 0.03f, -hd, hd - 0.02f, s.M);
        s.Block("Top", -hw, hw, s.H - 0.03f, s.H, -hd, hd + 0.01f, "WoodTrim");
        const int drawers = 3;
        // Three slots share H - 0.14, each with a gap of 0.03 above its drawer. With H = 0.89 a
        // slot is 0.25 and the drawers run 0.1 to 0.32, 0.35 to 0.57 and 0.6 to 0.82, leaving 0.04
        // of plain body under the top at 0.86.
        var dh = (s.H - 0.14f) / drawers;
        for (var i = 0; i < drawers; i++)
        {
            var y0 = 0.1f + i * dh;
            s.Block("Drawer", -hw + 0.05f, hw - 0.05f, y0, y0 + dh - 0.03f, hd - 0.02f, hd, "WoodTrim");
            s.Sphere("Knob", -hw * 0.5f, y0 + dh * 0.45f, hd + 0.012f, 0.035f, s.A);
            s.Sphere("Knob", hw * 0.5f, y0 + dh * 0.45f, hd + 0.012f, 0.035f, s.A);
        }
        s.SolidCollider();
    }

    private static void Cupboard(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        const float lower = 0.9f;
        // The upper part is shallower than the base to leave worktop in front of it. The minimum
        // stops it standing out past the base when D is under 0.28.
        var upperDepth = MathF.Min(0.28f, s.D);
        s.Block("Lower", -hw, hw, 0, lower, -hd, hd, s.M);
        s.Block("Worktop", -hw - 0.02f, hw + 0.02f, lower, lower + 0.04f, -hd - 0.01f, hd + 0.02f, "WoodTrim");
        foreach (var (x0, x1) in new[] { (-hw + 0.04f, -0.01f), (0.01f, hw - 0.04f) })
        {
            s.Block("Door", x0, x1, 0.08f, lower - 0.08f, hd, hd + 0.012f, "WoodTrim");
            s.Sphere("Knob", x0 < 0 ? -0.06f : 0.06f, lower - 0.25f, hd + 0.02f, 0.03f, "Brass");
        }
        s.Block("Side", -hw, -hw + 0.03f, lower + 0.04f, s.H, -hd, -hd + upperDepth, s.M);
        s.Block("Side", hw - 0.03f, hw, lower + 0.04f, s.H, -hd, -hd + upperDepth, s.M);
        s.Block("Back", -hw + 0.03f, hw - 0.03f, lower + 0.04f, s.H, -hd, -hd + 0.015f, s.M);
        s.Block("Cornice", -hw - 0.03f, hw + 0.03f, s.H - 0.06f, s.H, -hd, -hd + upperDepth + 0.03f, "WoodTrim");
        // The shelves are at fixed heights, 1.32 and 1.68. Plates on the upper one reach about
        // 1.9, so they clear the cornice only when H is about 1.97 or more.
        foreach (var y in new[] { lower + 0.42f, lower + 0.78f })
        {
            s.Block("Shelf", -hw + 0.03f, hw - 0.03f, y - 0.02f, y, -hd + 0.015f, -hd + upperDepth, s.M);
            // Plates are 0.22 wide at a spacing of 0.24, and rounding down keeps the last one's
            // edge at least 0.06 from the side. With W = 1.2 there are 4 places, centred at -0.43,
            // -0.19, 0.05 and 0.29.
            var plates = (int)((s.W - 0.1f) / 0.24f);
            for (var i = 0; i < plates; i++)
            {
                // A skipped plate leaves its place empty; the others do not close up.
                if (s.Rng.Next() < 0.15f) continue;
                var x = -hw + 0.17f + i * 0.24f;
                s.TurnedCylinder("Plate", new Vector3(x, y + 0.115f, -hd + 0.06f), 0.22f, 0.015f, new Vector3(-80f, 0, 0), s.A);
            }
        }
        // Two boxes follow the stepped shape, so the space over the front of the worktop is not
        // blocked.
        s.Collider(-hw, hw, 0, lower + 0.04f, -hd, hd);
        s.Collider(-hw, hw, lower + 0.04f, s.H, -hd, -hd + upperDepth);
    }

    private static void Counter(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Kick", -hw, hw, 0, 0.1f, -hd, hd - 0.07f, "DarkWood");
        s.Block("Body", -hw, hw, 0.1f, s.H - 0.04f, -hd, hd - 0.02f, s.M);
        s.Block("Worktop", -hw - 0.01f, hw + 0.01f, s.H - 0.04f, s.H, -hd, hd + 0.02f, s.A);
        // Doors come out near 0.5 wide, with at least one however narrow the counter is. With W =
        // 1.8, 3.6 rounds to 4 doors of 0.44. MathF.Round sends halves to the even number, so W =
        // 1.25 gives 2.5 and then 2 doors.
        var doors = Math.Max(1, (int)MathF.Round(s.W / 0.5f));
        var dw = (s.W - 0.04f) / doors;
        for (var i = 0; i < doors; i++)
        {
            var x0 = -hw + 0.02f + i * dw;
            s.Block("Door", x0 + 0.01f, x0 + dw - 0.01f, 0.13f, s.H - 0.08f, hd - 0.02f, hd - 0.005f, "WoodTrim");
            // Even doors have the knob near their right edge and odd ones near their left, so
            // doors 0 and 1 open as a pair, as do 2 and 3. With an odd count the last door has no
            // partner.
            s.Sphere("Knob", i % 2 == 0 ? x0 + dw - 0.06f : x0 + 0.06f, s.H - 0.2f, hd + 0.005f, 0.028f, "Brass");
        }
        s.SolidCollider();
    }

    private static void Stove(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        foreach (var (x, z) in Corners(hw - 0.05f, hd - 0.05f))
            s.Block("Foot", x - 0.04f, x + 0.04f, 0, 0.05f, z - 0.04f, z + 0.04f, s.M);
        s.Block("Body", -hw, hw, 0.05f, s.H - 0.04f, -hd, hd, s.M);
        s.Block("Hob", -hw - 0.02f, hw + 0.02f, s.H - 0.04f, s.H, -hd - 0.02f, hd + 0.02f, s.M);
        foreach (var x in new[] { -hw * 0.5f, hw * 0.5f })
            s.Cylinder("Ring", x, 0.05f, s.H, s.H + 0.012f, 0.24f, "Soot");
        s.Block("OvenDoor", -hw + 0.1f, hw - 0.1f, 0.15f, s.H - 0.28f, hd, hd + 0.02f, s.M);
        s.Block("Handle", -hw * 0.5f, hw * 0.5f, s.H - 0.25f, s.H - 0.22f, hd + 0.03f, hd + 0.05f, s.A);
        // The grate begins at hd + 0.02, the front face of the oven door, so it shows in front of
        // it. Its glow and the light below both depend on Dark.
        s.Block("Grate", -0.12f, 0.12f, 0.2f, 0.3f, hd + 0.02f, hd + 0.03f, s.Dark ? "Soot" : "Ember");
        // The flue always ends at 2.6, whatever H is, so a taller stove gets a shorter one. The
        // collider below stops at H and leaves it out.
        s.Cylinder("Flue", 0, -hd + 0.12f, s.H, 2.6f, 0.14f, s.M);
        if (!s.Dark) s.Light(0, 0.3f, hd + 0.35f, EmberLight, 2.6f, 0.4f, 0.3f);
        s.Collider(-hw, hw, 0, s.H, -hd, hd);
    }

    private static void Basin(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Cylinder("Pedestal", 0, -0.03f, 0, s.H - 0.15f, 0.17f, s.M);
        s.Block("Bowl", -hw, hw, s.H - 0.17f, s.H, -hd, hd, s.M);
        // The bowl is a solid block, so the hollow is only suggested: this darker box rises 0.002
        // above the rim so that its top is what one sees. Level with the rim, the two surfaces
        // would fight.
        s.Block("Inside", -hw + 0.05f, hw - 0.05f, s.H - 0.1f, s.H + 0.002f, -hd + 0.1f, hd - 0.05f, "Grime");
        foreach (var x in new[] { -0.12f, 0.12f })
        {
            s.Cylinder("Tap", x, -hd + 0.05f, s.H, s.H + 0.1f, 0.025f, s.A);
            s.Sphere("TapHead", x, s.H + 0.11f, -hd + 0.05f, 0.05f, s.A);
        }
        s.Collider(-hw, hw, 0, s.H, -hd, hd);
    }

    private static void Bathtub(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        // The feet are balls 0.12 across resting on the floor, and their tops go 0.02 into the
        // body, which starts at 0.1.
        foreach (var (x, z) in Corners(hw - 0.08f, hd - 0.14f))
            s.Sphere("Foot", x, 0.06f, z, 0.12f, s.A);
        s.Block("Body", -hw, hw, 0.1f, s.H - 0.04f, -hd, hd, s.M);
        s.Block("Rim", -hw - 0.02f, hw + 0.02f, s.H - 0.04f, s.H, -hd - 0.02f, hd + 0.02f, s.M);
        // The body and rim are solid, so the water has to come 0.002 above the rim to be visible
        // at all.
        s.Block("Water", -hw + 0.06f, hw - 0.06f, s.H - 0.12f, s.H + 0.002f, -hd + 0.06f, hd - 0.06f, "TubWater");
        foreach (var x in new[] { -0.08f, 0.08f })
            s.Cylinder("Tap", x, -hd + 0.04f, s.H, s.H + 0.16f, 0.03f, s.A);
        s.SolidCollider();
    }

    private static void Toilet(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Pedestal", -0.12f, 0.12f, 0, 0.32f, -hd + 0.25f, hd - 0.15f, s.M);
        s.Block("Bowl", -hw + 0.02f, hw - 0.02f, 0.3f, 0.4f, -hd + 0.2f, hd, s.M);
        s.Block("Seat", -hw + 0.01f, hw - 0.01f, 0.4f, 0.43f, -hd + 0.22f, hd + 0.01f, s.A);
        s.Block("Tank", -hw, hw, 0.43f, s.H, -hd, -hd + 0.2f, s.M);
        s.Block("Pipe", -0.02f, 0.02f, 0.2f, 0.43f, -hd, -hd + 0.04f, "Iron");
        // The lower collider takes in the seat, whose top is at 0.43, and the second covers only
        // the tank from 0.45 up, so the air above the seat stays free. The two heights must be
        // changed together.
        s.SolidCollider(0.45f);
        s.Collider(-hw, hw, 0.45f, s.H, -hd, -hd + 0.2f);
    }

    private static void Crib(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        foreach (var (x, z) in Corners(hw - 0.025f, hd - 0.025f))
            s.Block("Post", x - 0.025f, x + 0.025f, 0, s.H, z - 0.025f, z + 0.025f, s.M);
        foreach (var x in new[] { -hw + 0.02f, hw - 0.02f })
        {
            s.Block("Rail", x - 0.02f, x + 0.02f, s.H - 0.05f, s.H, -hd, hd, s.M);
            s.Block("Rail", x - 0.02f, x + 0.02f, 0.25f, 0.3f, -hd, hd, s.M);
            // Slats start 0.12 from the back and stop 0.08 short of the front. With D = 1.25 they
            // run from -0.505 to 0.495, 11 to a side. When D - 0.2 is an exact multiple of 0.1,
            // float rounding in the running sum decides whether a last one is added.
            for (var z = -hd + 0.12f; z < hd - 0.08f; z += 0.1f)
                s.Block("Slat", x - 0.01f, x + 0.01f, 0.3f, s.H - 0.05f, z - 0.01f, z + 0.01f, s.M);
        }
        s.Block("End", -hw, hw, 0.25f, s.H, -hd, -hd + 0.03f, s.M);
        s.Block("End", -hw, hw, 0.25f, s.H - 0.1f, hd - 0.03f, hd, s.M);
        s.Block("Mattress", -hw + 0.04f, hw - 0.04f, 0.3f, 0.42f, -hd + 0.03f, hd - 0.03f, s.A);
        // The blanket has a fixed size and place, from -0.175 to 0.275 in x and up to 0.45 in z,
        // so it does not shrink with a smaller crib.
        s.Ellipsoid("Blanket", new Vector3(0.05f, 0.46f, 0.2f), new Vector3(0.45f, 0.1f, 0.5f), "Velvet");
        s.SolidCollider();
    }

    /// <summary>
    /// Most of the horse is at fixed sizes. Only the rockers' lengths and places and the depth of
    /// the collider follow D, and only the collider's width follows W, so other sizes change its
    /// footprint and not its body.
    /// </summary>
    private static void RockingHorse(PartSink s)
    {
        var hd = s.D / 2;
        foreach (var x in new[] { -0.13f, 0.13f })
        {
            s.Tilted("Rocker", new Vector3(x, 0.06f, -hd * 0.55f), new Vector3(0.04f, 0.04f, hd * 0.9f), new Vector3(-12, 0, 0), s.M);
            s.Tilted("Rocker", new Vector3(x, 0.03f, 0), new Vector3(0.04f, 0.04f, hd * 0.5f), Vector3.Zero, s.M);
            s.Tilted("Rocker", new Vector3(x, 0.06f, hd * 0.55f), new Vector3(0.04f, 0.04f, hd * 0.9f), new Vector3(12, 0, 0), s.M);
            s.Tilted("Leg", new Vector3(x * 0.7f, 0.27f, -0.22f), new Vector3(0.05f, 0.42f, 0.05f), new Vector3(-15, 0, 0), s.M);
            s.Tilted("Leg", new Vector3(x * 0.7f, 0.27f, 0.22f), new Vector3(0.05f, 0.42f, 0.05f), new Vector3(15, 0, 0), s.M);
        }
        s.Ellipsoid("Body", new Vector3(0, 0.55f, 0), new Vector3(0.24f, 0.25f, 0.62f), s.M);
        s.Tilted("Neck", new Vector3(0, 0.7f, 0.26f), new Vector3(0.12f, 0.3f, 0.14f), new Vector3(-25, 0, 0), s.M);
        s.Ellipsoid("Head", new Vector3(0, 0.82f, 0.36f), new Vector3(0.13f, 0.16f, 0.3f), s.M);
        s.Tilted("Mane", new Vector3(0, 0.78f, 0.22f), new Vector3(0.05f, 0.3f, 0.1f), new Vector3(-25, 0, 0), s.A);
        s.Sphere("Eye", -0.06f, 0.86f, 0.42f, 0.035f, "Soot");
        s.Sphere("Eye", 0.06f, 0.86f, 0.42f, 0.035f, "Soot");
        s.Block("Saddle", -0.13f, 0.13f, 0.66f, 0.69f, -0.12f, 0.12f, s.A);
        // The collider is a rough box over the middle 70 percent of the depth and ends at 0.6, so
        // the head and neck are outside it.
        s.Collider(-s.W / 2, s.W / 2, 0, 0.6f, -hd * 0.7f, hd * 0.7f);
    }

    /// <summary>
    /// The doll has one fixed size; W, H and D are not read, and no collider is added.
    /// </summary>
    private static void Doll(PartSink s)
    {
        s.Ellipsoid("Dress", new Vector3(0, 0.1f, 0), new Vector3(0.18f, 0.22f, 0.12f), s.A);
        s.Sphere("Head", 0, 0.27f, 0, 0.13f, s.M);
        // The hair is set a little higher and further back than the head, so the face shows in
        // front of it. The eyes are centred almost on the head's surface, so about half of each
        // stands out.
        s.Ellipsoid("Hair", new Vector3(0, 0.3f, -0.012f), new Vector3(0.14f, 0.11f, 0.13f), "Soot");
        s.Sphere("Eye", -0.025f, 0.28f, 0.058f, 0.022f, "Soot");
        s.Sphere("Eye", 0.025f, 0.28f, 0.058f, 0.022f, "Soot");
        s.Tilted("Arm", new Vector3(-0.1f, 0.12f, 0.02f), new Vector3(0.035f, 0.12f, 0.035f), new Vector3(0, 0, -20), s.M);
        s.Tilted("Arm", new Vector3(0.1f, 0.12f, 0.02f), new Vector3(0.035f, 0.12f, 0.035f), new Vector3(0, 0, 20), s.M);
    }

    private static void Rug(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Border", -hw, hw, 0, s.H, -hd, hd, s.A);
        // The field lies over the border and is 0.002 higher so that it shows. The border is 0.12
        // wide on every side, so W and D each have to be more than 0.24.
        s.Block("Field", -hw + 0.12f, hw - 0.12f, 0, s.H + 0.002f, -hd + 0.12f, hd - 0.12f, s.M);
    }

    private static void Window(PartSink s)
    {
        float hw = s.W / 2, f = 0.07f;
        // When Dark is set the pane is plain glass and the moonlight at the end is left out as
        // well.
        s.Block("Glass", -hw + f, hw - f, f, s.H - f, 0, 0.012f, s.Dark ? "Glass" : "NightGlass");
        s.Block("Frame", -hw, hw, 0, f, 0, s.D, s.M);
        s.Block("Frame", -hw, hw, s.H - f, s.H, 0, s.D, s.M);
        s.Block("Frame", -hw, -hw + f, f, s.H - f, 0, s.D, s.M);
        s.Block("Frame", hw - f, hw, f, s.H - f, 0, s.D, s.M);
        s.Block("Mullion", -0.02f, 0.02f, f, s.H - f, 0, s.D * 0.7f, s.M);
        s.Block("Transom", -hw + f, hw - f, s.H * 0.55f - 0.02f, s.H * 0.55f + 0.02f, 0, s.D * 0.7f, s.M);
        s.Block("Sill", -hw - 0.06f, hw + 0.06f, -0.04f, 0.02f, 0, s.D + 0.1f, s.M);
        // The curtains hang clear of the frame, cover 0.14 of the opening at each side and reach
        // 0.3 above and below it, so the item takes up more wall than W by H. Wall space has to be
        // allowed for that.
        s.Block("Curtain", -hw - 0.28f, -hw + 0.14f, -0.3f, s.H + 0.3f, s.D + 0.03f, s.D + 0.08f, s.A);
        s.Block("Curtain", hw - 0.14f, hw + 0.28f, -0.3f, s.H + 0.3f, s.D + 0.03f, s.D + 0.08f, s.A);
        // Turned 90 degrees about z, the cylinder lies along x and its length is a width. The
        // curtains span W + 0.56, so a rod of W + 0.7 shows 0.07 beyond each.
        s.TurnedCylinder("Rod", new Vector3(0, s.H + 0.33f, s.D + 0.06f), 0.025f, s.W + 0.7f, new Vector3(0, 0, 90), "Iron");
        if (!s.Dark) s.Light(0, s.H * 0.55f, 0.8f, MoonLight, 5.2f, 0.65f);
    }

    private static void Fireplace(PartSink s)
    {
        var hw = s.W / 2;
        // The surround has fixed heights up to the mantel at 1.06, and H moves only the top of the
        // breast. The opening is W - 0.6 wide, and the grate is a fixed 0.6, so it fits between
        // the jambs only when W is at least 1.2.
        s.Block("Jamb", -hw, -hw + 0.3f, 0, 1.0f, 0, s.D, s.M);
        s.Block("Jamb", hw - 0.3f, hw, 0, 1.0f, 0, s.D, s.M);
        s.Block("Lintel", -hw + 0.3f, hw - 0.3f, 0.8f, 1.0f, 0, s.D, s.M);
        s.Block("Mantel", -hw - 0.08f, hw + 0.08f, 1.0f, 1.06f, 0, s.D + 0.06f, "WoodTrim");
        s.Block("Breast", -hw + 0.12f, hw - 0.12f, 1.06f, s.H, 0, 0.1f, s.M);
        s.Block("Firebox", -hw + 0.3f, hw - 0.3f, 0, 0.8f, 0, 0.06f, s.A);
        s.Block("Hearth", -hw - 0.1f, hw + 0.1f, 0, 0.03f, 0, s.D + 0.4f, s.M);
        s.Block("Grate", -0.3f, 0.3f, 0.08f, 0.12f, 0.1f, s.D - 0.05f, "Iron");
        // A dead fire gets ash and a live one gets embers, a log and a light. The light stands
        // 0.35 out in front of the surround, where the stonework does not enclose it.
        if (s.Dark)
        {
            s.Block("Ash", -0.25f, 0.25f, 0.03f, 0.07f, 0.12f, s.D - 0.08f, "Ash");
        }
        else
        {
            s.Ellipsoid("Embers", new Vector3(0, 0.15f, s.D * 0.5f), new Vector3(0.5f, 0.08f, 0.22f), "Ember");
            s.TurnedCylinder("Log", new Vector3(-0.05f, 0.2f, s.D * 0.45f), 0.1f, 0.5f, new Vector3(0, 15, 90), "DarkWood");
            s.Light(0, 0.35f, s.D + 0.35f, EmberLight, 5.5f, 1.1f, 0.35f);
        }
        // A single box spans the opening too, so nobody can step into the firebox. The hearth slab
        // in front is left out and does not trip anyone.
        s.Collider(-hw, hw, 0, 1.06f, 0, s.D);
    }

    private static void Crate(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        // Three depths keep the faces apart: the body is 0.02 inside the full size, the lid 0.01,
        // and the corner battens reach the full size.
        s.Block("Body", -hw + 0.02f, hw - 0.02f, 0, s.H - 0.01f, -hd + 0.02f, hd - 0.02f, s.M);
        foreach (var (x, z) in Corners(hw - 0.025f, hd - 0.025f))
            s.Block("Batten", x - 0.025f, x + 0.025f, 0, s.H, z - 0.025f, z + 0.025f, s.A);
        s.Block("Lid", -hw + 0.01f, hw - 0.01f, s.H - 0.02f, s.H, -hd + 0.01f, hd - 0.01f, s.A);
        s.SolidCollider();
    }

    private static void Barrel(PartSink s)
    {
        // W alone sets the diameter, and D is used only for the collider, so the two should be
        // equal for the box to match what is seen.
        s.Cylinder("Staves", 0, 0, 0, s.H, s.W, s.M);
        foreach (var y in new[] { 0.12f, s.H * 0.5f, s.H - 0.12f })
            s.Cylinder("Hoop", 0, 0, y - 0.025f, y + 0.025f, s.W + 0.02f, s.A);
        s.Cylinder("Head", 0, 0, s.H, s.H + 0.005f, s.W - 0.06f, "DarkWood");
        s.Collider(-s.W / 2, s.W / 2, 0, s.H, -s.D / 2, s.D / 2);
    }

    private static void Boxes(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        var split = s.Rng.Range(-0.1f, 0.1f);
        var h1 = s.Rng.Range(0.35f, 0.5f);
        var h2 = s.Rng.Range(0.3f, 0.45f);
        StackedBox(s, -hw, split - 0.01f, 0, h1, -hd, hd - s.Rng.Range(0, 0.15f));
        StackedBox(s, split + 0.01f, hw, 0, h2, -hd + s.Rng.Range(0, 0.15f), hd);
        // The third box rests at the height of the lower of the two floor boxes, so it never
        // floats over either; where it lies over the taller one, the two overlap.
        var top = MathF.Min(h1, h2);
        var w = s.Rng.Range(0.4f, 0.6f) * s.W;
        // The range keeps the third box at least 0.05 in from both ends. It holds for the widest
        // box, 0.6 of W, as long as W is at least 0.25.
        var x0 = -hw + s.Rng.Range(0.05f, s.W - w - 0.05f);
        // The cap leaves at least 0.2 free below H for the box on top. It also needs H to be more
        // than top + 0.2, or the height would drop to zero or below.
        var h3 = MathF.Min(s.Rng.Range(0.3f, 0.45f), s.H - top - 0.2f);
        StackedBox(s, x0, x0 + w, top, top + h3, -hd + 0.1f, hd - 0.12f);
        if (s.H - (top + h3) > 0.18f)
            StackedBox(s, x0 + 0.06f, x0 + w * 0.7f, top + h3, MathF.Min(s.H, top + h3 + 0.25f), -hd + 0.16f, hd - 0.3f);
    }

    private static void StackedBox(PartSink s, float x0, float x1, float y0, float y1, float z0, float z1)
    {
        // Each box brings its own collider, so the stack blocks along its real, uneven outline and
        // the recipe needs no box around the whole. The tape lies 0.003 above the lid to stay
        // visible.
        s.Block("Box", x0, x1, y0, y1, z0, z1, s.M, collides: true);
        s.Block("Tape", (x0 + x1) * 0.5f - 0.03f, (x0 + x1) * 0.5f + 0.03f, y1, y1 + 0.003f, z0, z1, "Tape");
    }

    private static void Boiler(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Base", -hw, hw, 0, 0.35f, -hd, hd, s.A);
        s.Cylinder("Tank", 0, 0, 0.35f, 1.6f, s.W * 0.85f, s.M);
        s.Cylinder("Dome", 0, 0, 1.6f, 1.7f, s.W * 0.6f, s.M);
        s.Block("FireDoor", -0.2f, 0.2f, 0.06f, 0.3f, hd, hd + 0.03f, s.A);
        s.Block("FireGlow", -0.12f, 0.12f, 0.12f, 0.22f, hd + 0.03f, hd + 0.035f, s.Dark ? "Soot" : "Ember");
        s.Cylinder("Pipe", 0.25f, -0.2f, 1.6f, s.H + 0.6f, 0.09f, "Iron");
        s.Cylinder("Pipe", -0.28f, 0.1f, 1.4f, s.H + 0.6f, 0.07f, "Iron");
        // The tank is round with a radius of 0.425 of W, so the gauge is placed from W and not
        // from D. Its back is at 0.43 of W, just off the curve.
        s.TurnedCylinder("Gauge", new Vector3(0, 1.3f, s.W * 0.43f + 0.01f), 0.14f, 0.02f, new Vector3(90, 0, 0), "ClockFace");
        if (!s.Dark) s.Light(0, 0.25f, hd + 0.45f, EmberLight, 4.5f, 0.8f, 0.25f);
        // The collider ends at the top of the dome, while the pipes go on to H + 0.6.
        s.Collider(-hw, hw, 0, 1.7f, -hd, hd);
    }

    private static void WineRack(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Side", -hw, -hw + 0.04f, 0, s.H, -hd, hd, s.M);
        s.Block("Side", hw - 0.04f, hw, 0, s.H, -hd, hd, s.M);
        const int rows = 5;
        var rh = s.H / rows;
        for (var r = 0; r < rows; r++)
        {
            var y = r * rh;
            s.Block("Board", -hw + 0.04f, hw - 0.04f, y, y + 0.03f, -hd, hd, s.M);
            // The bounds keep bottles 0.08 across clear of both sides. With W = 1 there are 8
            // places to a row, from -0.38 to 0.39, and about one in five is left empty.
            for (var x = -hw + 0.12f; x < hw - 0.08f; x += 0.11f)
                if (s.Rng.Next() > 0.2f)
                    s.TurnedCylinder("Bottle", new Vector3(x, y + 0.08f, 0), 0.08f, s.D - 0.02f, new Vector3(90, 0, 0), s.A);
        }
        s.Block("Top", -hw, hw, s.H - 0.03f, s.H, -hd, hd, s.M);
        s.SolidCollider();
    }

    private static void Railing(PartSink s)
    {
        var hw = s.W / 2;
        s.Block("Rail", -hw, hw, s.H - 0.06f, s.H, -0.045f, 0.045f, s.M);
        s.Block("Foot", -hw, hw, 0, 0.05f, -0.035f, 0.035f, s.M);
        // Balusters are spaced from the left, and any remainder falls at the right end. With W = 1
        // there are 7, from -0.38 to 0.40.
        for (var x = -hw + 0.12f; x < hw - 0.06f; x += 0.13f)
            s.Block("Baluster", x - 0.016f, x + 0.016f, 0.05f, s.H - 0.06f, -0.016f, 0.016f, s.A);
        s.Block("Newel", -hw, -hw + 0.08f, 0, s.H + 0.1f, -0.05f, 0.05f, s.M);
        s.Block("Newel", hw - 0.08f, hw, 0, s.H + 0.1f, -0.05f, 0.05f, s.M);
        s.Collider(-hw, hw, 0, s.H, -0.05f, 0.05f);
    }

    /// <summary>A stretch of railing that has given way: stubs at either end and a rail hanging over the edge.</summary>
    private static void BrokenRail(PartSink s)
    {
        // Unlike Railing, this adds no collider. The remains are placed from each end, so a wider
        // item only gets a wider gap; the two foot pieces stay apart only when W is over 0.5.
        var hw = s.W / 2;
        s.Block("Stub", -hw, -hw + 0.16f, s.H - 0.06f, s.H, -0.045f, 0.045f, s.M);
        s.Block("Baluster", -hw + 0.04f, -hw + 0.07f, 0.05f, s.H - 0.06f, -0.016f, 0.016f, s.A);
        s.Block("Snapped", -hw + 0.17f, -hw + 0.2f, 0.05f, s.H * 0.45f, -0.016f, 0.016f, s.A);
        s.Block("Snapped", hw - 0.22f, hw - 0.19f, 0.05f, s.H * 0.3f, -0.016f, 0.016f, s.A);
        s.Block("Foot", -hw, -hw + 0.25f, 0, 0.05f, -0.035f, 0.035f, s.M);
        s.Block("Foot", hw - 0.25f, hw, 0, 0.05f, -0.035f, 0.035f, s.M);
        s.Tilted("Hanging", new Vector3(hw - 0.2f, s.H * 0.55f, 0.09f), new Vector3(0.06f, s.H * 0.8f, 0.06f), new Vector3(-28, 0, -12), s.M);
    }

    /// <summary>Handrail and balusters up one side of a flight: H is the flight's rise, D its run.</summary>
    private static void Banister(PartSink s)
    {
        var hd = s.D / 2;
        // The number of steps comes from the rise alone, at about 0.2 each and never below one.
        // With H = 2.8 and D = 3.5 there are 14 steps, each 0.2 high and 0.25 deep.
        var steps = Math.Max(1, (int)MathF.Round(s.H / 0.2f));
        float rise = s.H / steps, run = s.D / steps;
        const float railHeight = 0.9f;
        for (var k = 0; k < steps; k++)
        {
            var z = -hd + (k + 0.5f) * run;
            // Each baluster stands on its own tread at the middle of its run and ends on the
            // rail's sloping centre line. In the same example the first is at z = -1.625 and goes
            // from 0.2 to 1.0, and the last goes from 2.8 to 3.6. D must not be zero, as the slope
            // divides by it.
            var baseY = (k + 1) * rise;
            var top = railHeight + s.H * (z + hd) / s.D;
            s.Block("Baluster", -0.016f, 0.016f, baseY, top, z - 0.016f, z + 0.016f, s.A);
        }
        var length = MathF.Sqrt(s.D * s.D + s.H * s.H);
        // The flight climbs towards +z, and a negative pitch lifts that end, hence the minus sign.
        // For a rise of 2.8 over 3.5 the rail is about 4.48 long at -38.7 degrees. Its centre, at
        // half the rise plus railHeight, lies on the same line as the baluster tops.
        var pitch = -MathF.Atan2(s.H, s.D) * 180f / MathF.PI;
        s.Tilted("Handrail", new Vector3(0, railHeight + s.H * 0.5f, 0), new Vector3(0.07f, 0.06f, length), new Vector3(pitch, 0, 0), s.M);
        s.Block("Newel", -0.05f, 0.05f, 0, railHeight + 0.2f, -hd - 0.1f, -hd, s.M);
        s.Sphere("Cap", 0, railHeight + 0.24f, -hd - 0.05f, 0.1f, s.M);
    }

    private static void CoatRack(PartSink s)
    {
        s.Block("Foot", -0.22f, 0.22f, 0, 0.04f, -0.03f, 0.03f, s.M);
        s.Block("Foot", -0.03f, 0.03f, 0, 0.04f, -0.22f, 0.22f, s.M);
        s.Cylinder("Pole", 0, 0, 0.04f, s.H, 0.05f, s.M);
        s.Sphere("Cap", 0, s.H + 0.02f, 0, 0.07f, s.M);
        foreach (var yaw in new[] { 0f, 90f, 180f, 270f })
        {
            var r = yaw * MathF.PI / 180f;
            // Each hook is centred 0.1 from the axis in the direction of its yaw, so its inner end
            // is buried in the pole. The same yaw turns the box to point outwards, and the pitch
            // of -30 raises its tip.
            s.Tilted("Hook", new Vector3(MathF.Sin(r) * 0.1f, s.H - 0.12f, MathF.Cos(r) * 0.1f), new Vector3(0.02f, 0.02f, 0.2f), new Vector3(-30, yaw, 0), "Brass");
        }
        s.Ellipsoid("Coat", new Vector3(0, s.H - 0.62f, 0.14f), new Vector3(0.42f, 1.0f, 0.22f), s.A);
        s.Cylinder("Hat", 0.05f, -0.05f, s.H - 0.1f, s.H + 0.04f, 0.2f, "Soot");
        // Only a narrow column around the pole collides; the coat and the ends of the feet reach
        // beyond it.
        s.Collider(-0.15f, 0.15f, 0, s.H, -0.15f, 0.15f);
    }

    private static void Piano(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Case", -hw, hw, 0, s.H, -hd, -hd + 0.32f, s.M);
        s.Block("Lid", -hw - 0.02f, hw + 0.02f, s.H, s.H + 0.03f, -hd - 0.01f, -hd + 0.34f, s.M);
        s.Block("Bed", -hw + 0.06f, hw - 0.06f, 0.68f, 0.76f, -hd + 0.32f, hd - 0.06f, s.M);
        s.Block("Keys", -hw + 0.1f, hw - 0.1f, 0.76f, 0.785f, -hd + 0.33f, hd - 0.1f, s.A);
        // Black keys are dropped at random from evenly spaced places, about three in ten, and do
        // not follow a real keyboard's pattern.
        for (var x = -hw + 0.14f; x < hw - 0.12f; x += 0.055f)
            if (s.Rng.Next() > 0.3f)
                s.Block("Sharp", x, x + 0.014f, 0.785f, 0.8f, -hd + 0.33f, -hd + 0.42f, s.M);
        s.Block("Cheek", -hw, -hw + 0.06f, 0.6f, 0.9f, -hd + 0.32f, hd - 0.04f, s.M);
        s.Block("Cheek", hw - 0.06f, hw, 0.6f, 0.9f, -hd + 0.32f, hd - 0.04f, s.M);
        s.Block("Leg", -hw + 0.02f, -hw + 0.08f, 0, 0.68f, hd - 0.12f, hd - 0.06f, s.M);
        s.Block("Leg", hw - 0.08f, hw - 0.02f, 0, 0.68f, hd - 0.12f, hd - 0.06f, s.M);
        s.Block("Music", -0.35f, 0.35f, 0.95f, 1.2f, -hd + 0.32f, -hd + 0.34f, "Paper");
        // One box covers the tall case and the other the keyboard up to 0.8, so the space above
        // the keys is free. They meet at -hd + 0.34.
        s.Collider(-hw, hw, 0, s.H, -hd, -hd + 0.34f);
        s.Collider(-hw, hw, 0, 0.8f, -hd + 0.34f, hd - 0.04f);
    }

    /// <summary>Furniture left under a dust sheet in a shut-up room.</summary>
    private static void Sheeted(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        s.Block("Drape", -hw - 0.03f, hw + 0.03f, 0, 0.2f, -hd - 0.03f, hd + 0.03f, s.M);
        s.Block("Body", -hw, hw, 0.2f, s.H * 0.62f, -hd, hd, s.M);
        s.Block("Back", -hw + 0.06f, hw - 0.06f, s.H * 0.62f, s.H, -hd + 0.02f, -hd + 0.35f, s.M);
        // The fold is centred on the top face of the body, so only its upper half shows, as a
        // swelling 0.06 high in the cloth.
        s.Ellipsoid("Fold", new Vector3(-hw * 0.3f, s.H * 0.62f, hd * 0.2f), new Vector3(s.W * 0.6f, 0.12f, s.D * 0.5f), s.M);
        s.SolidCollider();
    }

    /// <summary>Odds and ends on a surface: plates, cups, bottles, a book.</summary>
    private static void Clutter(PartSink s)
    {
        float hw = s.W / 2, hd = s.D / 2;
        // Gives 4 to 7 things. Each is placed without regard to the others, so they may overlap,
        // and none has a collider.
        var count = 4 + s.Rng.Index(4);
        for (var i = 0; i < count; i++)
        {
            // Centres stay 0.08 inside the edges, which needs W and D to be at least 0.16.
            var x = s.Rng.Range(-hw + 0.08f, hw - 0.08f);
            var z = s.Rng.Range(-hd + 0.08f, hd - 0.08f);
            switch (s.Rng.Index(5))
            {
                case 0: s.Cylinder("Plate", x, z, 0, 0.015f, 0.22f, s.M); break;
                case 1: s.Cylinder("Cup", x, z, 0, 0.09f, 0.08f, s.M); break;
                case 2:
                    // The height is that of the bottle's body, so with its neck a bottle can stand
                    // 0.07 above H. The range needs H to be at least 0.2.
                    var h = s.Rng.Range(0.2f, s.H);
                    s.Cylinder("Bottle", x, z, 0, h, 0.075f, s.A);
                    s.Cylinder("Neck", x, z, h, h + 0.07f, 0.03f, s.A);
                    break;
                case 3:
                    s.Block("Book", x - 0.1f, x + 0.1f, 0, 0.04f, z - 0.14f, z + 0.14f, BookMaterials[s.Rng.Index(BookMaterials.Length)]);
                    break;
                default: s.Cylinder("Jar", x, z, 0, 0.14f, 0.1f, "Tin"); break;
            }
        }
    }

    private static void Cobweb(PartSink s)
    {
        // Two very thin sheets at different angles cross to make the web, and neither is given a
        // collider. The second is smaller and off to the +x side.
        s.Tilted("Web", new Vector3(0, s.H * 0.5f, s.D), new Vector3(s.W, s.H, 0.002f), new Vector3(25, 0, 0), s.M);
        s.Tilted("Web", new Vector3(s.W * 0.2f, s.H * 0.6f, s.D + 0.05f), new Vector3(s.W * 0.6f, s.H * 0.6f, 0.002f), new Vector3(40, 20, 10), s.M);
    }

    /// <summary>
    /// Takes distances from the centre, so callers subtract their inset from the half sizes first.
    /// The back pair comes before the front pair, and within each pair -x comes before +x.
    /// </summary>
    private static (float X, float Z)[] Corners(float x, float z) => [(-x, -z), (x, -z), (-x, z), (x, z)];
}
