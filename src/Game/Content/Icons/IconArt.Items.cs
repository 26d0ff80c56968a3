/*
 * Draws the twelve item pictures listed in the All table, with one method painting one icon on the
 * canvas it receives. A method builds a silhouette from overlapping shapes, lays shaded details
 * over it and cuts thin gaps where parts should read as separate. A cut removes everything painted
 * there so far, so it has to follow the fills it divides and precede a fill that should stay
 * whole. Several long or flat items are drawn level and turned by Rotate, which affects only the
 * shapes drawn after it and replaces an earlier rotation, until ResetTransform ends it.
 */
namespace Greyhalls.Game.Content.Icons;

internal static partial class IconArt
{
    private static void WaterBottle(IconCanvas c)
    {
        c.Fill(RoundRect.FromEdges(25f, 4f, 39f, 10f, 1.5f), Grey);           // cap
        c.Fill(RoundRect.FromEdges(27f, 9f, 37f, 16f, 1f), White);             // neck
        // Neighbouring parts overlap by 1 to 3 units. If two edges only met inside a pixel, each
        // covering half of it, the alpha would be 0.5 + 0.5 * 0.5 = 0.75 and a faint seam would
        // show.
        c.Fill(new Polygon(2f, P(27f, 15f), P(37f, 15f), P(44f, 25f), P(20f, 25f)), White); // shoulder
        c.Fill(RoundRect.FromEdges(18f, 22f, 46f, 60f, 5f), White);            // body
        c.Fill(RoundRect.FromEdges(18f, 33f, 46f, 47f, 0f), Grey);             // label
        c.Cut(new Stroke(0.9f, P(18f, 33.5f), P(46f, 33.5f)));
        c.Cut(new Stroke(0.9f, P(18f, 46.5f), P(46f, 46.5f)));
        c.Fill(new Stroke(1.6f, P(24f, 27f), P(24f, 30f)), Light);            // glint
        c.Fill(new Stroke(1.6f, P(24f, 50f), P(24f, 55f)), Light);
    }

    private static void SodaCan(IconCanvas c)
    {
        c.Fill(RoundRect.FromEdges(19f, 9f, 45f, 59f, 4f), White);
        c.Fill(new Ellipse(P(32f, 11f), 12f, 3.5f), Light);                   // lid
        c.Fill(RoundRect.FromEdges(29f, 8f, 35f, 12f, 1.5f), Dark);           // ring pull
        c.Cut(new Stroke(0.8f, P(19f, 15f), P(45f, 15f)));
        c.Cut(new Stroke(0.8f, P(19f, 54f), P(45f, 54f)));
        // A swoosh across the label.
        c.Fill(new Polygon(P(19f, 40f), P(45f, 26f), P(45f, 34f), P(19f, 48f)), Grey);
        c.Fill(new Stroke(1.5f, P(24f, 20f), P(24f, 30f)), Light);
    }

    private static void CannedFood(IconCanvas c)
    {
        c.Fill(RoundRect.FromEdges(12f, 18f, 52f, 56f, 4f), White);
        // The 20 is half of the body's 40 unit width, so the lid lines up with its sides. The
        // three ellipses go from large to small because each covers the middle of the one before,
        // which leaves rings.
        c.Fill(new Ellipse(P(32f, 18f), 20f, 6f), Light);
        c.Fill(new Ellipse(P(32f, 18f), 15f, 4f), Grey);
        c.Fill(new Ellipse(P(32f, 18f), 11f, 2.6f), Light);
        c.Fill(RoundRect.FromEdges(12f, 30f, 52f, 46f, 0f), Grey);            // label
        c.Fill(new Ellipse(P(32f, 38f), 7f, 4.5f), White);                     // label emblem
        c.Cut(new Stroke(0.8f, P(12f, 29.5f), P(52f, 29.5f)));
        c.Cut(new Stroke(0.8f, P(12f, 46.5f), P(52f, 46.5f)));
        c.Cut(new Stroke(0.7f, P(14f, 51f), P(50f, 51f)));                   // ribs
    }

    private static void SnackBar(IconCanvas c)
    {
        // A negative angle turns counter-clockwise on screen, so the right end rises. Everything
        // up to ResetTransform is placed as if the bar lay level.
        c.Rotate(-28f, P(32f, 32f));
        c.Fill(RoundRect.FromEdges(10f, 22f, 54f, 42f, 3f), White);
        // Crimped, zig-zagged seals at both ends.
        for (int i = 0; i < 5; i++)
        {
            float y = 21f + i * 4.4f;
            // Five teeth of 4.4 cover y 21 to 43, the height of the seal strips. Those strips are
            // drawn after the loop and cover the teeth up to x 6 and 58, so only the outer 2 units
            // stick out.
            c.Fill(new Polygon(P(10f, y), P(4f, y + 2.2f), P(10f, y + 4.4f)), Light);
            c.Fill(new Polygon(P(54f, y), P(60f, y + 2.2f), P(54f, y + 4.4f)), Light);
        }
        c.Fill(RoundRect.FromEdges(6f, 21f, 10f, 43f, 0f), Light);
        c.Fill(RoundRect.FromEdges(54f, 21f, 58f, 43f, 0f), Light);
        c.Fill(RoundRect.FromEdges(21f, 22f, 43f, 42f, 0f), Grey);            // label
        c.Fill(new Stroke(1.6f, P(25f, 29f), P(39f, 29f)), White);
        c.Fill(new Stroke(1.6f, P(25f, 35f), P(34f, 35f)), White);
        c.ResetTransform();
    }

    private static void CoffeeCup(IconCanvas c)
    {
        c.Fill(new Stroke(1.8f, P(26f, 12f), P(24f, 9.5f), P(27f, 7f), P(25f, 5f)), Grey);   // steam
        c.Fill(new Stroke(1.8f, P(36f, 12f), P(34f, 9.5f), P(37f, 7f), P(35f, 5f)), Grey);
        c.Fill(new Polygon(1.5f, P(19f, 22f), P(45f, 22f), P(40f, 58f), P(24f, 58f)), White); // cup
        c.Fill(RoundRect.FromEdges(15f, 17f, 49f, 23f, 2f), Light);                            // lid rim
        c.Fill(new Polygon(1.5f, P(21f, 14f), P(43f, 14f), P(45f, 18f), P(19f, 18f)), Light);  // lid top
        c.Cut(new Stroke(0.8f, P(15f, 23.5f), P(49f, 23.5f)));
        // The slanted sides follow the taper of the cup. At y 31 the cup's left edge is 19 + 5 * 9
        // / 36 = 20.25 and the sleeve starts at 20.5, so a reshaped cup needs new points here.
        c.Fill(new Polygon(P(20.5f, 31f), P(43.5f, 31f), P(41.9f, 44f), P(22.1f, 44f)), Grey);  // sleeve
    }

    private static void Key(IconCanvas c)
    {
        c.Rotate(45f, P(32f, 32f));
        // Minus takes the hole out of the shape before it is painted. The shaft starts at x 22,
        // past the hole's right edge at 16.5 but inside the bow's edge at 25, which joins the two
        // without filling the hole.
        c.Fill(new Circle(P(14f, 32f), 11f).Minus(new Circle(P(12f, 32f), 4.5f)), White); // bow with hole
        c.Fill(RoundRect.FromEdges(22f, 28.5f, 60f, 35.5f, 2f), White);                   // shaft
        c.Fill(RoundRect.FromEdges(44f, 34f, 49f, 43f, 1f), White);                        // bit teeth
        c.Fill(RoundRect.FromEdges(52f, 34f, 57f, 41f, 1f), White);
        c.Cut(new Stroke(0.8f, P(26f, 32f), P(58f, 32f)));                                 // groove
        c.ResetTransform();
    }

    private static void AccessCard(IconCanvas c)
    {
        c.Rotate(-10f, P(32f, 32f));
        c.Fill(RoundRect.FromEdges(6f, 14f, 58f, 50f, 4.5f), White);
        c.Fill(RoundRect.FromEdges(12f, 24f, 24f, 34f, 2f), Grey);             // chip
        c.Cut(new Stroke(0.6f, P(18f, 24f), P(18f, 34f)));
        c.Cut(new Stroke(0.6f, P(12f, 29f), P(24f, 29f)));
        c.Fill(new Circle(P(45f, 26f), 5f), Grey);                             // photo: head
        c.Fill(new Ellipse(P(45f, 38f), 8f, 5f), Grey);                        // shoulders
        // Painted in the card's own white, since a cut would open a hole through the card. It
        // hides the lowest unit of the ellipse, which reaches y 43.
        c.Fill(RoundRect.FromEdges(36f, 42f, 54f, 46f, 0f), White);            // crop the shoulders flat
        c.Fill(new Stroke(1.3f, P(12f, 41f), P(30f, 41f)), Grey);              // text lines
        c.Fill(new Stroke(1.3f, P(12f, 45.5f), P(24f, 45.5f)), Grey);
        c.Fill(RoundRect.FromEdges(28f, 16.5f, 36f, 19.5f, 1.5f), Light);     // lanyard slot
        c.Cut(RoundRect.FromEdges(29f, 17.2f, 35f, 18.8f, 0.8f));
        c.ResetTransform();
    }

    private static void Screwdriver(IconCanvas c)
    {
        // Turns the tip, drawn at the right, towards the upper right corner: (61, 32) lands near
        // (52.5, 11.5).
        c.Rotate(-45f, P(32f, 32f));
        c.Fill(RoundRect.FromEdges(1f, 23.5f, 27f, 40.5f, 7f), White);          // handle
        c.Cut(new Stroke(0.8f, P(7f, 28.5f), P(23f, 28.5f)));                   // grip grooves
        c.Cut(new Stroke(0.8f, P(7f, 35.5f), P(23f, 35.5f)));
        c.Fill(RoundRect.FromEdges(26f, 27f, 31f, 37f, 1f), Grey);              // ferrule
        c.Fill(RoundRect.FromEdges(30f, 29.5f, 54f, 34.5f, 1f), White);         // shaft
        c.Fill(new Polygon(P(53f, 29f), P(61f, 30.8f), P(61f, 33.2f), P(53f, 35f)), Light); // flat tip
        c.ResetTransform();
    }

    private static void Flashlight(IconCanvas c)
    {
        c.Rotate(-30f, P(32f, 32f));
        c.Fill(RoundRect.FromEdges(8f, 26f, 36f, 38f, 4f), White);              // barrel
        c.Fill(new Polygon(1f, P(35f, 25f), P(44f, 19f), P(44f, 45f), P(35f, 39f)), White); // head
        c.Fill(RoundRect.FromEdges(44f, 18f, 48f, 46f, 1.2f), Grey);            // lens ring
        c.Fill(RoundRect.FromEdges(17f, 23.5f, 24f, 26.5f, 1.2f), Grey);        // switch
        c.Cut(new Stroke(0.7f, P(12f, 29f), P(12f, 35f)));                      // tail grip
        c.Cut(new Stroke(0.7f, P(15f, 29f), P(15f, 35f)));
        c.Fill(new Stroke(1.6f, P(52f, 32f), P(60f, 32f)), Light);             // beam
        c.Fill(new Stroke(1.6f, P(52f, 24f), P(58f, 20.5f)), Light);
        c.Fill(new Stroke(1.6f, P(52f, 40f), P(56f, 42.5f)), Light);
        c.ResetTransform();
    }

    private static void Pistol(IconCanvas c)
    {
        c.Fill(RoundRect.FromEdges(8f, 16f, 58f, 27f, 1.8f), White);            // slide
        c.Fill(RoundRect.FromEdges(11f, 13.5f, 15f, 17f, 0.8f), White);         // rear sight
        c.Fill(RoundRect.FromEdges(53f, 13.5f, 56f, 17f, 0.8f), White);         // front sight
        c.Fill(RoundRect.FromEdges(10f, 26f, 50f, 32f, 1.2f), White);           // frame
        c.Fill(new Polygon(2.5f, P(12f, 30f), P(26f, 30f), P(22f, 56f), P(9f, 56f)), White); // grip
        // Angles grow clockwise from the right because y points down, so 0 to 180 draws the lower
        // half, hanging below the frame.
        c.Fill(new Arc(P(33f, 33f), 6.5f, 2.6f, 0f, 180f), White);              // trigger guard
        c.Fill(new Stroke(1.4f, P(31f, 31f), P(30f, 36f)), Grey);               // trigger
        // The cuts fall at x 14, 16.6, 19.2 and 21.8 and stay between y 17.5 and 25, inside the
        // slide's 16 to 27, so its outline is unbroken.
        for (int i = 0; i < 4; i++) c.Cut(new Stroke(0.55f, P(14f + i * 2.6f, 17.5f), P(14f + i * 2.6f, 25f))); // serrations
        c.Fill(RoundRect.FromEdges(34f, 18.5f, 44f, 22f, 1f), Grey);            // ejection port
        c.Cut(new Stroke(0.7f, P(9f, 27f), P(50f, 27f)));
        c.Fill(new Stroke(1f, P(14f, 36f), P(20f, 36f)), Grey);                 // grip texture
        c.Fill(new Stroke(1f, P(13.5f, 41f), P(19.5f, 41f)), Grey);
        c.Fill(new Stroke(1f, P(13f, 46f), P(19f, 46f)), Grey);
    }

    private static void DuckToy(IconCanvas c)
    {
        c.Fill(new Polygon(1.5f, P(5f, 27f), P(16f, 36f), P(10f, 44f)), White);  // tail
        c.Fill(new Ellipse(P(30f, 43f), 21f, 13f), White);                       // body
        c.Fill(new Circle(P(40f, 22f), 11f), White);                             // head
        c.Fill(new Ellipse(P(53f, 25f), 7.5f, 3.6f, 8f), Grey);                  // beak
        c.Cut(new Stroke(0.6f, P(47f, 25f), P(60f, 26.5f)));
        c.Fill(new Circle(P(43f, 19f), 2.4f), Dark);                              // eye
        c.Fill(new Ellipse(P(27f, 41f), 10f, 6f, -12f), Light);                  // wing
        c.Cut(new Arc(P(27f, 38f), 8f, 1f, 20f, 160f));
    }

    private static void CardboardBox(IconCanvas c)
    {
        // The three faces share the corner (34, 35) and meet along the edges that the cuts below
        // trace, so a moved corner has to move in each polygon and in the cuts.
        var front = new Polygon(P(6f, 27f), P(34f, 35f), P(34f, 59f), P(6f, 51f));
        var side = new Polygon(P(34f, 35f), P(58f, 26f), P(58f, 50f), P(34f, 59f));
        var top = new Polygon(P(6f, 27f), P(30f, 18f), P(58f, 26f), P(34f, 35f));
        c.Fill(front, White);
        c.Fill(side, Grey);
        c.Fill(top, Light);
        // Gaps along the edges keep the three faces apart without outlines.
        c.Cut(new Stroke(0.7f, P(6f, 27f), P(34f, 35f), P(58f, 26f)));
        c.Cut(new Stroke(0.7f, P(34f, 35f), P(34f, 59f)));
        // Tape across the top seam and down the front.
        c.Fill(new Polygon(P(16f, 23f), P(20f, 21.5f), P(48f, 29.5f), P(44f, 31f)), Dark);
        // Follows the tape fill so that the seam splits it. The ends are close to the midpoints of
        // the tape's short sides, such as (18, 22.25) between (16, 23) and (20, 21.5).
        c.Cut(new Stroke(0.6f, P(18f, 22.3f), P(46f, 30.3f)));
        c.Fill(new Polygon(P(18f, 30f), P(22f, 31.2f), P(22f, 41f), P(18f, 39.8f)), Grey);
    }
}
