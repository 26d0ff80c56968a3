/*
 * Draws the button, joystick and slot pictures, with a method for each that paints onto the canvas
 * it is given. The methods are reached through entries in the All table, except the two arrow
 * helpers, which StandUp and Crouch call. Coordinates run from 0 to 64 with y growing downward.
 * Later calls paint over or cut into what is already there, so the order of statements is part of
 * each picture. For entries that ask for it, the atlas adds a dark halo once the drawing is done,
 * and that halo also shows through the thin cuts.
 */
namespace Greyhalls.Game.Content.Icons;

internal static partial class IconArt
{
    /// <summary>
    /// Shared by the arms and legs of the four figures, so a change here alters Walk, Sprint,
    /// StandUp and Crouch together. Their torsos use the thicker 4.4.
    /// </summary>
    private const float Limb = 3.6f;

    private static void Walk(IconCanvas c)
    {
        c.Fill(new Circle(P(34f, 9f), 5.8f), White);
        c.Fill(new Stroke(4.4f, P(33f, 19f), P(30f, 35f)), White);                    // torso
        c.Fill(new Stroke(Limb, P(32f, 21f), P(24f, 29f), P(21f, 37f)), White);       // back arm
        c.Fill(new Stroke(Limb, P(33f, 21f), P(39f, 29f), P(45f, 32f)), White);       // front arm
        // Both legs start at (30, 35), where the torso stroke ends, so moving the hip means
        // changing three points.
        c.Fill(new Stroke(Limb, P(30f, 35f), P(37f, 45f), P(39f, 56.5f)), White);       // front leg
        c.Fill(new Stroke(Limb, P(30f, 35f), P(25f, 46f), P(17.5f, 54f)), White);       // back leg
    }

    private static void Sprint(IconCanvas c)
    {
        c.Fill(new Circle(P(42f, 9f), 5.8f), White);
        c.Fill(new Stroke(4.4f, P(39f, 19f), P(30f, 34f)), White);
        c.Fill(new Stroke(Limb, P(38f, 21f), P(47f, 26f), P(51f, 19f)), White);
        c.Fill(new Stroke(Limb, P(37f, 21f), P(28f, 22f), P(22f, 29f)), White);
        c.Fill(new Stroke(Limb, P(30f, 34f), P(42f, 39f), P(42f, 52f)), White);
        c.Fill(new Stroke(Limb, P(30f, 34f), P(25f, 46f), P(13f, 50f)), White);
        c.Fill(new Stroke(1.7f, P(6f, 25f), P(15f, 25f)), Grey);                      // speed lines
        c.Fill(new Stroke(1.7f, P(8f, 33f), P(19f, 33f)), Grey);
        c.Fill(new Stroke(1.7f, P(6f, 41f), P(14f, 41f)), Grey);
    }

    private static void StandUp(IconCanvas c)
    {
        c.Fill(new Circle(P(24f, 9f), 5.8f), White);
        c.Fill(new Stroke(4.4f, P(24f, 19f), P(24f, 36f)), White);
        c.Fill(new Stroke(Limb, P(23f, 21f), P(17f, 36f)), White);
        c.Fill(new Stroke(Limb, P(25f, 21f), P(31f, 36f)), White);
        c.Fill(new Stroke(Limb, P(23f, 36f), P(19.5f, 56.5f)), White);
        c.Fill(new Stroke(Limb, P(25f, 36f), P(28.5f, 56.5f)), White);
        // The figure is centred on x 24 to leave room for the arrow, whose head spans x 41 to 57.
        UpArrow(c, 49f, 12f, 54f);
    }

    private static void Crouch(IconCanvas c)
    {
        c.Fill(new Circle(P(26f, 24f), 5.8f), White);
        c.Fill(new Stroke(4.4f, P(24f, 33f), P(18f, 46f)), White);                    // bent back
        c.Fill(new Stroke(Limb, P(24f, 35f), P(30f, 44f), P(34f, 46f)), White);       // arm on the knee
        c.Fill(new Stroke(Limb, P(18f, 46f), P(31f, 48f), P(30f, 56.5f)), White);       // front leg
        c.Fill(new Stroke(Limb, P(18f, 46f), P(22f, 56f), P(14f, 56.5f)), White);       // folded leg
        DownArrow(c, 50f, 10f, 52f);
    }

    /// <summary>
    /// Both tip and tail are y positions, and DownArrow takes them in the opposite order. For tip
    /// 12 and tail 54 the shaft runs from y 20 to 54 and the head from 13.5 to 23, so the top of
    /// the shaft is hidden inside the head.
    /// </summary>
    private static void UpArrow(IconCanvas c, float x, float tip, float tail)
    {
        c.Fill(new Stroke(2.8f, P(x, tip + 8f), P(x, tail)), White);
        c.Fill(new Polygon(1.2f, P(x - 8f, tip + 11f), P(x, tip + 1.5f), P(x + 8f, tip + 11f)), White);
    }

    /// <summary>
    /// Mirrors UpArrow, with tail before tip: tail 10 and tip 52 give a shaft from y 10 to 44 and a
    /// head from 41 to 50.5.
    /// </summary>
    private static void DownArrow(IconCanvas c, float x, float tail, float tip)
    {
        c.Fill(new Stroke(2.8f, P(x, tail), P(x, tip - 8f)), White);
        c.Fill(new Polygon(1.2f, P(x - 8f, tip - 11f), P(x, tip - 1.5f), P(x + 8f, tip - 11f)), White);
    }

    private static void Hand(IconCanvas c)
    {
        c.Fill(RoundRect.FromEdges(18f, 30f, 46f, 56f, 8f), White);                   // palm
        c.Fill(RoundRect.FromEdges(22f, 50f, 42f, 59f, 2f), White);                   // wrist
        // Each finger cuts a thin gap into its neighbour before it is drawn.
        (float X, float Top)[] fingers = [(21.5f, 14f), (28.5f, 8f), (35.5f, 9f), (42.5f, 15f)];
        foreach (var (x, top) in fingers)
        {
            // The cut is 0.9 larger than the finger and also bites into the palm, which starts at
            // y 30. The finger is then filled 2 units further down, to y 36, which joins it to the
            // palm again.
            c.Cut(new Stroke(4.1f, P(x, top), P(x, 34f)));
            c.Fill(new Stroke(3.2f, P(x, top), P(x, 36f)), White);
        }
        c.Cut(new Stroke(4.2f, P(19f, 45f), P(9f, 33f)));
        c.Fill(new Stroke(3.4f, P(20f, 46f), P(9f, 33f)), White);                     // thumb
        c.Fill(new Stroke(1f, P(25f, 44f), P(38f, 44f)), Grey);                       // palm crease
    }

    private static void ArrowDown(IconCanvas c)
    {
        c.Fill(RoundRect.FromEdges(25f, 5f, 39f, 34f, 2.5f), White);
        c.Fill(new Polygon(2f, P(13f, 31f), P(51f, 31f), P(32f, 52f)), White);
        c.Fill(new Stroke(2f, P(12f, 59f), P(52f, 59f)), Grey);                       // the floor it drops to
    }

    private static void JoystickBase(IconCanvas c)
    {
        // The 2x2 entry gets a 128 pixel canvas with a scale of 2, so these coordinates still span
        // 0 to 64 for the whole picture. Level 0.1 at opacity 0.35 keeps the disc dark and
        // see-through.
        c.Fill(new Circle(P(32f, 32f), 30f), 0.1f, 0.35f);
        c.Fill(new Arc(P(32f, 32f), 29f, 2.2f), White, 0.85f);
        c.Fill(new Arc(P(32f, 32f), 19f, 0.8f), White, 0.25f);
        // Direction marks.
        c.Fill(new Polygon(0.5f, P(28.5f, 9f), P(32f, 5.5f), P(35.5f, 9f)), White, 0.8f);
        c.Fill(new Polygon(0.5f, P(28.5f, 55f), P(32f, 58.5f), P(35.5f, 55f)), White, 0.8f);
        c.Fill(new Polygon(0.5f, P(9f, 28.5f), P(5.5f, 32f), P(9f, 35.5f)), White, 0.8f);
        c.Fill(new Polygon(0.5f, P(55f, 28.5f), P(58.5f, 32f), P(55f, 35.5f)), White, 0.8f);
    }

    private static void JoystickKnob(IconCanvas c)
    {
        c.Fill(new Circle(P(32f, 32f), 29f), 0.1f, 0.35f);
        c.Fill(new Circle(P(32f, 32f), 26f), White, 0.9f);
        c.Fill(new Arc(P(32f, 32f), 18f, 1.4f), Light);
        c.Fill(new Circle(P(32f, 32f), 8f), Light);
    }

    private static void SlotFrame(IconCanvas c, bool selected)
    {
        c.Fill(RoundRect.FromEdges(3f, 3f, 61f, 61f, 8f), 0.08f, selected ? 0.55f : 0.45f);
        // Subtracting the inner rectangle leaves a ring 3.5 units wide when selected (6.5 - 3) and
        // 2 units otherwise (5 - 3), so the background inside keeps its own opacity.
        var border = RoundRect.FromEdges(3f, 3f, 61f, 61f, 8f).Minus(RoundRect.FromEdges(selected ? 6.5f : 5f, selected ? 6.5f : 5f, selected ? 57.5f : 59f, selected ? 57.5f : 59f, 6f));
        c.Fill(border, White, selected ? 1f : 0.8f);
    }

    // The selected slot's marker: the frame's border alone, drawn over the item without hiding it.
    private static void SlotHighlight(IconCanvas c) =>
        c.Fill(RoundRect.FromEdges(2f, 2f, 62f, 62f, 9f).Minus(RoundRect.FromEdges(6f, 6f, 58f, 58f, 6f)), White);

    private static void Jump(IconCanvas c)
    {
        c.Fill(new Stroke(4f, P(14f, 34f), P(32f, 16f), P(50f, 34f)), White);
        c.Fill(new Stroke(4f, P(14f, 50f), P(32f, 32f), P(50f, 50f)), Light);
    }

    private static void Pause(IconCanvas c)
    {
        c.Fill(RoundRect.FromEdges(17f, 12f, 27f, 52f, 3f), White);
        c.Fill(RoundRect.FromEdges(37f, 12f, 47f, 52f, 3f), White);
    }

    private static void Inventory(IconCanvas c)
    {
        c.Fill(new Arc(P(32f, 14f), 7f, 3f, 180f, 360f), White);                       // carry handle
        c.Fill(new Stroke(1.5f, P(25f, 14f), P(25f, 18f)), White);
        c.Fill(new Stroke(1.5f, P(39f, 14f), P(39f, 18f)), White);
        c.Fill(RoundRect.FromEdges(12f, 16f, 52f, 60f, 9f), White);                     // body
        c.Cut(new Stroke(0.8f, P(12f, 30f), P(52f, 30f)));                              // flap
        c.Fill(RoundRect.FromEdges(19f, 38f, 45f, 55f, 4f), Light);                     // pocket
        c.Cut(new Stroke(0.7f, P(19f, 43f), P(45f, 43f)));
        // Filled after the flap cut so that the gap at y 30 does not run through the buckle.
        c.Fill(RoundRect.FromEdges(29f, 27f, 35f, 34f, 1.5f), Dark);                    // buckle
    }

    private static void Close(IconCanvas c)
    {
        c.Fill(new Stroke(4.5f, P(15f, 15f), P(49f, 49f)), White);
        c.Fill(new Stroke(4.5f, P(49f, 15f), P(15f, 49f)), White);
    }

    private static void Use(IconCanvas c)
    {
        c.Fill(new Arc(P(32f, 32f), 24f, 4.5f), White);
        c.Fill(new Stroke(4f, P(21f, 33f), P(29f, 41f), P(44f, 24f)), White);
    }

    private static void Fire(IconCanvas c)
    {
        c.Fill(new Arc(P(32f, 32f), 19f, 3.5f), White);
        c.Fill(new Stroke(2f, P(32f, 6f), P(32f, 20f)), White);
        c.Fill(new Stroke(2f, P(32f, 44f), P(32f, 58f)), White);
        c.Fill(new Stroke(2f, P(6f, 32f), P(20f, 32f)), White);
        c.Fill(new Stroke(2f, P(44f, 32f), P(58f, 32f)), White);
        c.Fill(new Circle(P(32f, 32f), 3f), White);
    }

    private static void Reset(IconCanvas c)
    {
        // The arc covers 280 degrees and leaves 80 open, from 250 to 330, which is near the top
        // because y points down.
        c.Fill(new Arc(P(32f, 33f), 19f, 5.5f, -30f, 250f), White);
        // Arrowhead at the open end of the arc, pointing along it.
        c.Fill(new Polygon(1f, P(38f, 6f), P(52f, 16f), P(36f, 22f)), White);
    }

    private static void Settings(IconCanvas c)
    {
        // Each bar passes through the centre and forms two opposite teeth, so turns of 0, 45, 90
        // and 135 degrees give eight.
        for (int i = 0; i < 4; i++)
            c.Fill(new RoundRect(P(32f, 32f), new(27f, 5f), 1.5f, i * 45f), White);
        c.Fill(new Circle(P(32f, 32f), 20f), White);
        // Comes last so that the hole goes through the bars as well as the disc.
        c.Cut(new Circle(P(32f, 32f), 8f));
    }

    private static void Crosshair(IconCanvas c) => c.Fill(new Circle(P(32f, 32f), 3.2f), White);
}
