/*
 * Builds the picture of each icon from simple shapes on first request and keeps it for later
 * calls. Get checks the kind, then under one lock takes the picture from Built or has Build make
 * it, either inline or through a helper such as Coin. Shapes are added back to front, so a dark
 * outline goes in before its fill and a cut removes only what came before it. Coordinates are
 * design units with the origin at the top left and +Y down. Callers share the one instance, so a
 * change to it would show wherever that icon is used.
 */
using System.Numerics;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Pictures;

/// <summary>The shapes of every <see cref="IconKind"/>, built once in code.</summary>
public static class IconLibrary
{
    /// <summary>
    /// Indexed by the enum's numeric value, so IconKind must run from 0 without gaps; now 0 to 25
    /// fill 26 slots. A null slot means not built yet.
    /// </summary>
    private static readonly ShapePicture?[] Built = new ShapePicture?[Enum.GetValues<IconKind>().Length];
    private static readonly object Gate = new();

    private static readonly Color Outline = Hex("#1E2329");
    private static readonly Color Gold = Hex("#F5B800");
    private static readonly Color GoldDark = Hex("#C98A00");
    private static readonly Color GoldLight = Hex("#FFE27A");
    private static readonly Color Gunmetal = Hex("#2E3338");
    private static readonly Color GunLight = Hex("#596370");
    private static readonly Color Wood = Hex("#7A4A26");
    private static readonly Color Brass = Hex("#D9A93A");
    private static readonly Color Copper = Hex("#C4652F");

    /// <summary>The picture of <paramref name="kind"/>; the same instance every time.</summary>
    public static ShapePicture Get(IconKind kind)
    {
        int index = (int)kind;
        // The cast to uint turns a negative value into a huge one, so one comparison rejects both
        // ends: -1 becomes 4294967295.
        if ((uint)index >= (uint)Built.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an icon.");
        // Building inside the lock keeps two threads from making two instances of one icon. If
        // Build throws, the slot stays null and the next call tries again.
        lock (Gate) return Built[index] ??= Build(kind);
    }

    /// <summary>
    /// A new enum member gets its slot in Built by itself, but lands in the throwing default here
    /// until it has an arm. Outlines come from painting the same shape wider first: the check
    /// mark's strokes of 22 and 13 leave (22 - 13) / 2 = 4.5 dark units on each side.
    /// </summary>
    private static ShapePicture Build(IconKind kind) => kind switch
    {
        IconKind.Coin => Coin(),
        IconKind.Hand => Hand(),
        IconKind.Check => new ShapePicture("Check")
            .Stroke(Outline, 22f, false, P(18, 52), P(41, 74), P(82, 28))
            .Stroke(Hex("#3CC34A"), 13f, false, P(18, 52), P(41, 74), P(82, 28)),
        IconKind.Lock => Lock(),
        IconKind.Star => new ShapePicture("Star").Polygon(Outline, StarPoints(P(50, 53), 46f, 19f)).Inflated(3f).Polygon(Hex("#FFD21F"), StarPoints(P(50, 53), 46f, 19f)),
        IconKind.Heart => Heart(),
        IconKind.Crosshair => new ShapePicture("Crosshair")
            .Ring(P(50, 50), 30f, 5f, Color.White)
            .Stroke(Color.White, 5f, false, P(50, 4), P(50, 34)).Stroke(Color.White, 5f, false, P(50, 66), P(50, 96))
            .Stroke(Color.White, 5f, false, P(4, 50), P(34, 50)).Stroke(Color.White, 5f, false, P(66, 50), P(96, 50))
            .Circle(P(50, 50), 3.5f, Color.White),
        IconKind.Alert => new ShapePicture("Alert")
            .Circle(P(50, 50), 46f, Outline).Circle(P(50, 50), 42f, Hex("#E53935"))
            .RoundedRect(P(50, 40), new Vector2(13f, 40f), 6f, Color.White).Circle(P(50, 75), 7.5f, Color.White),
        IconKind.Gift => Gift(),
        IconKind.Play => new ShapePicture("Play").Polygon(Color.White, P(34, 22), P(34, 78), P(80, 50)).Inflated(4f),
        IconKind.Pause => new ShapePicture("Pause")
            .RoundedRect(P(35, 50), new Vector2(18f, 60f), 4f, Color.White).RoundedRect(P(65, 50), new Vector2(18f, 60f), 4f, Color.White),
        IconKind.Pistol => Pistol(),
        IconKind.Rifle => Rifle(),
        IconKind.Shotgun => Shotgun(),
        IconKind.Sniper => Sniper(),
        IconKind.BulletPistol => Bullet("BulletPistol", casingTop: 58f, tipTop: 24f),
        IconKind.BulletRifle => Bullet("BulletRifle", casingTop: 44f, tipTop: 6f),
        IconKind.ShotgunShell => new ShapePicture("ShotgunShell", 40f, 100f)
            .RoundedRect(P(20, 46), new Vector2(30f, 80f), 5f, Hex("#D32F2F")).RoundedRect(P(20, 86), new Vector2(34f, 24f), 3f, Brass)
            .RoundedRect(P(20, 80), new Vector2(34f, 3f), 1f, GoldDark).Stroke(Hex("#B71C1C"), 2f, false, P(12, 14), P(12, 70)),
        IconKind.Arrow => new ShapePicture("Arrow")
            .Polygon(Color.White, P(8, 40), P(56, 40), P(56, 20), P(92, 50), P(56, 80), P(56, 60), P(8, 60)).Inflated(2f),
        // White, like the play and pause marks, so that a switch tints them with its state.
        IconKind.Speaker => new ShapePicture("Speaker")
            .Polygon(Color.White, P(12, 38), P(30, 38), P(52, 16), P(52, 84), P(30, 62), P(12, 62)).Inflated(2f)
            .Arc(P(52, 50), 17f, 7f, -50f, 100f, Color.White).Arc(P(52, 50), 32f, 7f, -50f, 100f, Color.White),
        IconKind.Vibrate => new ShapePicture("Vibrate")
            .RoundedRect(P(50, 50), new Vector2(38f, 66f), 8f, Color.White).RoundedRect(P(50, 47), new Vector2(26f, 46f), 3f, Color.White).Cutting()
            .Stroke(Color.White, 6f, false, P(19, 30), P(9, 40), P(19, 50), P(9, 60), P(19, 70))
            .Stroke(Color.White, 6f, false, P(81, 30), P(91, 40), P(81, 50), P(91, 60), P(81, 70)),
        IconKind.Close => new ShapePicture("Close")
            .Stroke(Color.White, 14f, false, P(22, 22), P(78, 78)).Stroke(Color.White, 14f, false, P(78, 22), P(22, 78)),
        IconKind.AdVideo => new ShapePicture("AdVideo", 100f, 72f)
            .RoundedRect(P(50, 36), new Vector2(96f, 68f), 14f, Outline).RoundedRect(P(50, 36), new Vector2(90f, 62f), 11f, Hex("#FF9800"))
            .Polygon(Color.White, P(40, 20), P(40, 52), P(66, 36)).Inflated(2.5f),
        IconKind.Confetti => new ShapePicture("Confetti", 100f, 60f).RoundedRect(P(50, 30), new Vector2(70f, 30f), 5f, Color.White, rotation: 15f),
        IconKind.BloodSplatter => BloodSplatter(),
        IconKind.Disc => new ShapePicture("Disc").Circle(P(50, 50), 49f, Color.White),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an icon."),
    };

    /// <summary>
    /// The gold disc of radius 41 over one of 47 leaves a darker rim 6 units wide. The shine runs
    /// from 200 to 270 degrees, from just above the left side to the top, and covers radii 39 to
    /// 43, so it straddles the line between gold and rim.
    /// </summary>
    private static ShapePicture Coin() => new ShapePicture("Coin")
        .Circle(P(50, 50), 47f, GoldDark)
        .Circle(P(50, 50), 41f, Gold)
        .Ring(P(50, 50), 33f, 3f, GoldLight)
        .Polygon(GoldLight, StarPoints(P(50, 51), 20f, 8.5f))
        .Arc(P(50, 50), 41f, 4f, 200f, 70f, Hex("#FFF3C4"));   // a shine on the upper left rim

    private static ShapePicture Hand()
    {
        var skin = Hex("#F7D2B0");
        var picture = new ShapePicture("Hand");
        // Drawn twice: grown and dark for the outline, then the skin over it.
        foreach ((Color color, float grow) in new[] { (Outline, 3.5f), (skin, 0f) })
        {
            // The pieces overlap slightly, as with the folded fingers at x 47.5 to 62.5 and 61 to
            // 75. Since the whole dark pass is finished before any skin is painted, the outline
            // shows only around the joined silhouette; outlining and filling piece by piece would
            // draw dark lines across the hand.
            picture.RoundedRect(P(40, 32), new Vector2(17f, 52f), 8.5f, color).Inflated(grow)            // pointing finger
                .RoundedRect(P(55, 53), new Vector2(15f, 28f), 7.5f, color).Inflated(grow)               // folded fingers
                .RoundedRect(P(68, 56), new Vector2(14f, 26f), 7f, color).Inflated(grow)
                .RoundedRect(P(80, 60), new Vector2(13f, 22f), 6.5f, color).Inflated(grow)
                .RoundedRect(P(60, 76), new Vector2(48f, 34f), 13f, color).Inflated(grow)                // palm
                .RoundedRect(P(30, 66), new Vector2(14f, 30f), 7f, color, rotation: -35f).Inflated(grow); // thumb
        }
        return picture;
    }

    /// <summary>
    /// The half circle from 180 degrees over the top ends at (30, 42) and (70, 42), where the two
    /// straight strokes carry it down to y 56. The body starts at y 46 and is painted later, so it
    /// hides their ends. The keyhole has to come last, because its two cuts go through both the
    /// gold and the dark layer beneath.
    /// </summary>
    private static ShapePicture Lock() => new ShapePicture("Lock")
        .Arc(P(50, 42), 20f, 14f, 180f, 180f, Outline)
        .Stroke(Outline, 14f, false, P(30, 42), P(30, 56)).Stroke(Outline, 14f, false, P(70, 42), P(70, 56))
        .Arc(P(50, 42), 20f, 8f, 180f, 180f, Hex("#C9D1D8"))
        .Stroke(Hex("#C9D1D8"), 8f, false, P(30, 42), P(30, 56)).Stroke(Hex("#C9D1D8"), 8f, false, P(70, 42), P(70, 56))
        .RoundedRect(P(50, 70), new Vector2(66f, 48f), 9f, Outline)
        .RoundedRect(P(50, 70), new Vector2(60f, 42f), 7f, Gold)
        .Circle(P(50, 65), 6.5f, Color.White).Cutting()
        .Polygon(Color.White, P(46, 66), P(54, 66), P(56, 82), P(44, 82)).Cutting();

    private static ShapePicture Heart()
    {
        var red = Hex("#E8303A");
        var picture = new ShapePicture("Heart");
        foreach ((Color color, float grow) in new[] { (Outline, 3f), (red, 0f) })
        {
            // The triangle gets one unit more than the circles in both passes, which rounds its
            // tip even at grow 0. The dark border stays even: 3 - 0 for the circles and 4 - 1 for
            // the triangle are both 3 units.
            picture.Circle(P(32, 37), 21f, color).Inflated(grow).Circle(P(68, 37), 21f, color).Inflated(grow)
                .Polygon(color, P(12.5f, 45), P(87.5f, 45), P(50, 88)).Inflated(grow + 1f);
        }
        return picture.Circle(P(28, 31), 6f, Hex("#FF8A8F"));   // a small highlight
    }

    private static ShapePicture Gift()
    {
        var red = Hex("#E53935");
        var darkRed = Hex("#B71C1C");
        var ribbon = Hex("#FFD54F");
        // The bow's rings come first so that the lid, whose outline starts at y 29, covers their
        // lower parts, which reach y 35.5. The vertical ribbon comes last to lie over lid and box;
        // it runs from y 32, the top of the lid's fill, to y 94, the bottom of the box's outline.
        return new ShapePicture("Gift")
            .Ring(P(38, 22), 10f, 7f, Outline).Ring(P(62, 22), 10f, 7f, Outline)
            .Ring(P(38, 22), 10f, 4f, ribbon).Ring(P(62, 22), 10f, 4f, ribbon)
            .RoundedRect(P(50, 68), new Vector2(72f, 52f), 4f, Outline).RoundedRect(P(50, 68), new Vector2(66f, 46f), 3f, red)
            .RoundedRect(P(50, 39), new Vector2(86f, 20f), 4f, Outline).RoundedRect(P(50, 39), new Vector2(80f, 14f), 3f, darkRed)
            .RoundedRect(P(50, 63), new Vector2(14f, 62f), 1f, ribbon);
    }

    /// <summary>
    /// An arc from 0 degrees sweeping 180 passes through straight down, as angles run clockwise on
    /// screen, so the guard hangs below the slide. The grip reaches y 66 plus 2 of inflation, just
    /// inside the box's height of 70.
    /// </summary>
    private static ShapePicture Pistol() => new ShapePicture("Pistol", 100f, 70f)
        .RoundedRect(P(48, 18), new Vector2(82f, 18f), 3f, Gunmetal)                 // slide
        .RoundedRect(P(48, 14), new Vector2(76f, 3f), 1.5f, GunLight)                // its top edge catching light
        .Polygon(Gunmetal, P(54, 24), P(78, 24), P(72, 66), P(50, 66)).Inflated(2f)  // grip
        .Arc(P(44, 30), 9f, 4f, 0f, 180f, Gunmetal)                                  // trigger guard
        .Stroke(GunLight, 3f, false, P(44, 27), P(42, 34));                          // trigger

    /// <summary>
    /// The weapon fills its box from end to end: the stock starts at x 6 less 2 of inflation, and
    /// the barrel stops at 186 + 14 = 200, the box's width. A longer barrel needs a wider box.
    /// </summary>
    private static ShapePicture Rifle() => new ShapePicture("Rifle", 200f, 70f)
        .RoundedRect(P(186, 22), new Vector2(28f, 5f), 2f, Gunmetal)                 // muzzle and barrel
        .RoundedRect(P(150, 24), new Vector2(44f, 12f), 3f, Gunmetal)                // handguard
        .RoundedRect(P(92, 24), new Vector2(84f, 20f), 3f, Gunmetal)                 // receiver
        .RoundedRect(P(96, 11), new Vector2(34f, 6f), 2f, GunLight)                  // carry rail
        .Polygon(Gunmetal, P(94, 32), P(110, 32), P(118, 62), P(102, 66)).Inflated(1.5f)  // curved magazine
        .Polygon(Gunmetal, P(62, 30), P(76, 30), P(70, 56), P(58, 56)).Inflated(1.5f)     // grip
        .Polygon(Gunmetal, P(52, 16), P(52, 34), P(10, 44), P(6, 24)).Inflated(2f);       // stock

    /// <summary>
    /// The pump follows the magazine tube so that the wood wraps it: it spans y 25 to 37 around the
    /// tube's 28.5 to 33.5, and stays clear of the barrel, which ends at 23.5.
    /// </summary>
    private static ShapePicture Shotgun() => new ShapePicture("Shotgun", 200f, 60f)
        .RoundedRect(P(140, 20), new Vector2(112f, 7f), 2f, Gunmetal)                // barrel
        .RoundedRect(P(136, 31), new Vector2(96f, 5f), 2f, Gunmetal)                 // magazine tube
        .RoundedRect(P(138, 31), new Vector2(40f, 12f), 5f, Wood)                    // pump
        .RoundedRect(P(76, 26), new Vector2(40f, 18f), 3f, Gunmetal)                 // receiver
        .Polygon(Wood, P(58, 20), P(58, 36), P(14, 50), P(6, 30)).Inflated(2f)       // stock
        .Arc(P(74, 36), 7f, 3f, 0f, 180f, Gunmetal);                                 // trigger guard

    /// <summary>
    /// The scope ends at y 18.5 and the receiver starts at 23.5; the two short strokes from y 18 to
    /// 24 are the mounts that bridge this gap. Moving either part means moving them too.
    /// </summary>
    private static ShapePicture Sniper() => new ShapePicture("Sniper", 240f, 60f)
        .RoundedRect(P(182, 30), new Vector2(104f, 5f), 2f, Gunmetal)                // long barrel
        .RoundedRect(P(232, 30), new Vector2(12f, 9f), 2f, Gunmetal)                 // muzzle brake
        .RoundedRect(P(104, 31), new Vector2(70f, 15f), 3f, Gunmetal)                // receiver
        .RoundedRect(P(106, 13), new Vector2(62f, 11f), 5.5f, Gunmetal)              // scope
        .Circle(P(77, 13), 7f, Gunmetal).Circle(P(135, 13), 8f, Gunmetal)            // scope bells
        .RoundedRect(P(106, 11), new Vector2(48f, 2.5f), 1f, GunLight)
        .Stroke(Gunmetal, 4f, false, P(96, 18), P(96, 24)).Stroke(Gunmetal, 4f, false, P(116, 18), P(116, 24))
        .Polygon(Gunmetal, P(72, 26), P(72, 42), P(12, 50), P(6, 28)).Inflated(2f)   // stock
        .Polygon(Gunmetal, P(86, 36), P(98, 36), P(94, 52), P(84, 52)).Inflated(1f); // grip

    /// <summary>
    /// Both tops are Y positions, so a smaller number is higher and tipTop must be less than
    /// casingTop. The casing always ends at y 96: for the pistol round, 58 gives a height of 38
    /// centred on 77, and the tip's shoulders sit halfway between 58 and 24, at 41. The copper goes
    /// in first and reaches below casingTop, so the brass covers the joint.
    /// </summary>
    private static ShapePicture Bullet(string name, float casingTop, float tipTop)
    {
        // A casing below and a pointed copper tip above, in a 40 x 100 box.
        return new ShapePicture(name, 40f, 100f)
            .Polygon(Copper, P(9, casingTop + 2), P(31, casingTop + 2), P(29, (casingTop + tipTop) * 0.5f), P(20, tipTop), P(11, (casingTop + tipTop) * 0.5f)).Inflated(2f)
            .RoundedRect(P(20, (casingTop + 96f) * 0.5f), new Vector2(26f, 96f - casingTop), 3f, Brass)
            .RoundedRect(P(20, 93), new Vector2(30f, 6f), 2f, GoldDark)
            .Stroke(GoldLight, 2.5f, false, P(13, casingTop + 6), P(13, 86));
    }

    private static ShapePicture BloodSplatter()
    {
        // Blots around the edges of a 9:16 overlay, from a fixed sequence so every run paints the same.
        var picture = new ShapePicture("BloodSplatter", 90f, 160f);
        var dark = new Color(0.45f, 0f, 0.02f, 0.9f);
        var bright = new Color(0.7f, 0.02f, 0.04f, 0.85f);
        // The starting state must not be zero, since shifts and exclusive ors would then give zero
        // forever.
        uint state = 0x2545F491u;
        // Each call advances the shared state, so the order and number of calls decide the whole
        // picture: one call added or removed changes everything painted after it.
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // The low 24 bits fit a float exactly, so the result can be 0 but stays below 1.
            return (state & 0xFFFFFF) / (float)0x1000000;
        }
        // Of the 46 blots, 16 are bright (every third) and 12 throw a drip (every fourth). The
        // product of two random values for the inward push favours small numbers, which keeps most
        // blots close to the border.
        for (int i = 0; i < 46; i++)
        {
            // A point on the border, pushed a little inwards.
            float along = Next() * 500f, inward = Next() * Next() * 16f;
            // Walks the border clockwise, 90 + 160 + 90 + 160 = 500 units: top, right, bottom,
            // left. For example, along 300 and inward 4 falls on the bottom edge at (340 - 300,
            // 160 - 4) = (40, 156).
            Vector2 edge = along < 90f ? P(along, inward)
                : along < 250f ? P(90f - inward, along - 90f)
                : along < 340f ? P(340f - along, 160f - inward)
                : P(inward, 500f - along);
            float radius = 3f + (Next() * 9f);
            picture.Circle(edge, radius, i % 3 == 0 ? bright : dark);
            // The direction can be normalized without a zero length, because a blot lies less than
            // 16 units from the border and so never at the centre (45, 80).
            if (i % 4 == 0)
            {
                // A drip or a fleck thrown towards the middle.
                Vector2 towards = Vector2.Normalize(P(45, 80) - edge);
                // The streak starts at the blot's centre and ends 6 to 16 units past its edge;
                // adding the radius keeps it from vanishing under a large blot.
                picture.Stroke(dark, 1.5f + (Next() * 2f), false, edge, edge + (towards * (radius + 6f + (Next() * 10f))));
                // The fleck draws its own distance, 12 to 20 units past the blot's edge, so it may
                // touch the streak's end or stand apart from it.
                picture.Circle(edge + (towards * (radius + 12f + (Next() * 8f))), 1f + (Next() * 2f), dark);
            }
        }
        return picture;
    }

    /// <summary>
    /// Returns ten corners, alternating between the outer and inner radius every 36 degrees. The
    /// first is at -90 degrees, straight up: centre (50, 53) with outer 46 gives (50, 7), and the
    /// next, at -54 degrees with inner 19, is about (61.2, 37.6).
    /// </summary>
    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }
        return corners;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Throws on unreadable text instead of falling back to some colour. A bad value in a static
    /// field fails the type's initializer and with it every icon; one inside a picture fails only
    /// that icon.
    /// </summary>
    private static Color Hex(string text) => Color.TryParseHex(text, out Color c) ? c : throw new ArgumentException($"Bad colour {text}.", nameof(text));
}
