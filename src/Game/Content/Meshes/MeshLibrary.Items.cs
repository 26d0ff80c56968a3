/*
 * Builds the small item meshes, one static method per item, with no state shared between them.
 * Each method creates its own MeshBuilder, sets a colour, adds the shapes that take it, moves on
 * to the next colour and finally calls ToMesh with the item's name. Boxes are given by centre and
 * full size, cylinders by two end points with a radius for each. Caps are left off where a
 * neighbouring shape hides the opening, and surface details stand slightly proud of what they
 * cover so that the two don't flicker against each other.
 */
using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Meshes;

// Item models are coloured by their vertices and meant to be drawn untextured (or with a white
// texture). Each rests on Y = 0 as it would lie on a floor, centred on X and Z.
public static partial class MeshLibrary
{
    public static Mesh WaterBottle()
    {
        var b = new MeshBuilder { Color = Rgb(0.72f, 0.84f, 0.95f) };
        const int n = 12;
        // Body, shoulder and neck share their end heights and radii, so the joints need no caps.
        // Changing one end means changing its neighbour.
        b.AddCylinder(new(0, 0, 0), new(0, 0.17f, 0), 0.034f, 0.034f, n, capB: false);
        b.AddCylinder(new(0, 0.17f, 0), new(0, 0.205f, 0), 0.034f, 0.013f, n, capA: false, capB: false);
        b.AddCylinder(new(0, 0.205f, 0), new(0, 0.222f, 0), 0.013f, 0.013f, n, capA: false, capB: false);
        b.Color = Rgb(0.15f, 0.35f, 0.75f);
        // Starts 4 mm below the top of the neck and is wider than it, which hides the neck's open
        // end.
        b.AddCylinder(new(0, 0.218f, 0), new(0, 0.236f, 0), 0.0155f, 0.0155f, n, capA: false);
        b.Color = Rgb(0.92f, 0.92f, 0.9f);
        // The label is a sleeve half a millimetre outside the bottle wall; at the same radius the
        // two surfaces would fight.
        b.AddCylinder(new(0, 0.07f, 0), new(0, 0.125f, 0), 0.0345f, 0.0345f, n, capA: false, capB: false);
        return b.ToMesh("water_bottle");
    }

    public static Mesh SodaCan()
    {
        var b = new MeshBuilder { Color = Rgb(0.78f, 0.78f, 0.8f) };
        const int n = 14;
        // The base widens from 0.027 to the full 0.033, and the top piece mirrors it. Only the two
        // outer ends are capped, since the side wall meets both at equal radius.
        b.AddCylinder(new(0, 0, 0), new(0, 0.01f, 0), 0.027f, 0.033f, n, capB: false);
        b.Color = Rgb(0.72f, 0.1f, 0.08f);
        b.AddCylinder(new(0, 0.01f, 0), new(0, 0.108f, 0), 0.033f, 0.033f, n, capA: false, capB: false);
        b.Color = Rgb(0.8f, 0.8f, 0.82f);
        b.AddCylinder(new(0, 0.108f, 0), new(0, 0.122f, 0), 0.033f, 0.027f, n, capA: false);
        // Spans Y = 0.1225 to 0.1245, half a millimetre clear of the lid at 0.122.
        b.AddBox(new(0, 0.1235f, 0.01f), new(0.012f, 0.002f, 0.018f));  // ring pull
        return b.ToMesh("soda_can");
    }

    public static Mesh CannedFood()
    {
        var b = new MeshBuilder { Color = Rgb(0.75f, 0.75f, 0.77f) };
        const int n = 16;
        b.AddCylinder(new(0, 0, 0), new(0, 0.012f, 0), 0.042f, 0.042f, n, capB: false);
        b.Color = Rgb(0.2f, 0.45f, 0.22f);
        // The label is the wall itself between the two metal rims, and its extra 0.5 mm of radius
        // makes the small step at each rim.
        b.AddCylinder(new(0, 0.012f, 0), new(0, 0.098f, 0), 0.0425f, 0.0425f, n, capA: false, capB: false);
        b.Color = Rgb(0.75f, 0.75f, 0.77f);
        b.AddCylinder(new(0, 0.098f, 0), new(0, 0.11f, 0), 0.042f, 0.041f, n, capA: false);
        return b.ToMesh("canned_food");
    }

    public static Mesh SnackBar()
    {
        var b = new MeshBuilder { Color = Rgb(0.85f, 0.55f, 0.12f) };
        b.AddBox(new(0, 0.011f, 0), new(0.12f, 0.022f, 0.045f));
        // Flattened, crimped ends of the wrapper.
        b.Color = Rgb(0.75f, 0.48f, 0.1f);
        // Spans X = 0.06 to 0.08, starting exactly where the wrapper ends, so the whole bar is
        // 0.16 long. A change to the wrapper's length has to move both ends.
        b.AddBox(new(0.07f, 0.011f, 0), new(0.02f, 0.006f, 0.048f));
        b.AddBox(new(-0.07f, 0.011f, 0), new(0.02f, 0.006f, 0.048f));
        b.Color = Rgb(0.35f, 0.18f, 0.08f);
        // A thin print patch whose underside meets the wrapper's top at 0.022 and whose visible
        // face lies 1 mm higher.
        b.AddBox(new(0, 0.0225f, 0), new(0.05f, 0.001f, 0.03f));
        return b.ToMesh("snack_bar");
    }

    public static Mesh CoffeeCup()
    {
        var b = new MeshBuilder { Color = Rgb(0.94f, 0.93f, 0.9f) };
        const int n = 14;
        b.AddCylinder(new(0, 0, 0), new(0, 0.11f, 0), 0.028f, 0.04f, n, capB: false);
        b.Color = Rgb(0.55f, 0.38f, 0.22f);
        // Follows the taper of the cup: the wall is about 0.0318 in radius at Y = 0.035 and 0.0362
        // at 0.075, so these radii keep the sleeve some 0.7 mm outside it at both ends.
        b.AddCylinder(new(0, 0.035f, 0), new(0, 0.075f, 0), 0.0325f, 0.037f, n, capA: false, capB: false);   // sleeve
        b.Color = Rgb(0.25f, 0.22f, 0.2f);
        // Keeps both caps: the lid overhangs the cup below, and the smaller disc above leaves a
        // ring of its top in view. It starts 2 mm under the cup's rim to close the open top.
        b.AddCylinder(new(0, 0.108f, 0), new(0, 0.118f, 0), 0.043f, 0.041f, n);                              // lid
        b.AddCylinder(new(0, 0.118f, 0), new(0, 0.126f, 0), 0.035f, 0.03f, n, capA: false);
        return b.ToMesh("coffee_cup");
    }

    /// <summary>A flat door key lying on its side, the bit pointing toward +X.</summary>
    public static Mesh Key()
    {
        var b = new MeshBuilder { Color = Rgb(0.82f, 0.66f, 0.3f) };
        const float t = 0.003f;
        // Built in the XY plane, then laid flat so the thickness runs along Y.
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, t, 0);
        const int segments = 10;
        const float rIn = 0.006f, rOut = 0.014f;
        var bow = new Vector2(-0.03f, 0);
        for (int i = 0; i < segments; i++)
        {
            // Each pass covers 36 degrees of the ring, and the last one ends at a full turn, which
            // closes it.
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector2 d0 = new(MathF.Cos(a0), MathF.Sin(a0)), d1 = new(MathF.Cos(a1), MathF.Sin(a1));
            b.AddPrism([bow + d0 * rIn, bow + d0 * rOut, bow + d1 * rOut, bow + d1 * rIn], 0, t);
        }
        // The shaft starts at X = -0.017, 1 mm inside the ring's outer edge at -0.016, so the two
        // overlap without a gap.
        b.AddPrism([new(-0.017f, -0.0035f), new(0.035f, -0.0035f), new(0.035f, 0.0035f), new(-0.017f, 0.0035f)], 0, t);
        b.AddPrism([new(0.016f, -0.0035f), new(0.022f, -0.0035f), new(0.022f, -0.011f), new(0.016f, -0.011f)], 0, t);
        b.AddPrism([new(0.026f, -0.0035f), new(0.033f, -0.0035f), new(0.033f, -0.009f), new(0.026f, -0.009f)], 0, t);
        return b.ToMesh("key");
    }

    /// <summary>A plastic access card lying flat, with a chip and a coloured band.</summary>
    public static Mesh AccessCard()
    {
        var b = new MeshBuilder { Color = Rgb(0.93f, 0.93f, 0.95f) };
        b.AddBox(new(0, 0.0004f, 0), new(0.086f, 0.0008f, 0.054f));
        b.Color = Rgb(0.15f, 0.35f, 0.7f);
        // Spans 0.0008 to 0.0009, a tenth of a millimetre above the card's face. The chip below
        // uses the same height, so a thicker card must raise both.
        b.AddBox(new(0, 0.00085f, -0.019f), new(0.086f, 0.0001f, 0.012f));
        b.Color = Rgb(0.85f, 0.7f, 0.3f);
        b.AddBox(new(-0.025f, 0.00085f, 0.006f), new(0.012f, 0.0001f, 0.01f));
        return b.ToMesh("access_card");
    }

    /// <summary>A flat-head screwdriver lying along X, the tip toward +X.</summary>
    public static Mesh Screwdriver()
    {
        var b = new MeshBuilder { Color = Rgb(0.8f, 0.15f, 0.1f) };
        // Serves as both the handle's largest radius and the height of the axis, so the thick end
        // of the handle touches Y = 0.
        const float r = 0.013f;
        b.AddCylinder(new(-0.1f, r, 0), new(-0.005f, r, 0), r * 0.85f, r, 8);
        b.Color = Rgb(0.95f, 0.8f, 0.15f);
        // The handle tapers to about 0.90 r and 0.94 r at these two points, so the band stands
        // roughly 1 mm proud and its open ends stay hidden.
        b.AddCylinder(new(-0.07f, r, 0), new(-0.045f, r, 0), r * 0.98f, r * 1.02f, 8, capA: false, capB: false);
        b.Color = Rgb(0.75f, 0.76f, 0.78f);
        b.AddCylinder(new(-0.005f, r, 0), new(0.005f, r, 0), 0.006f, 0.004f, 8, capA: false);
        b.AddCylinder(new(0.005f, r, 0), new(0.095f, r, 0), 0.0032f, 0.0032f, 6, capA: false, capB: false);
        // The blade begins at the shaft's end with the same half height, 0.0032, and so covers the
        // uncapped end. It narrows to 0.0012 at the tip and keeps its width along Z.
        b.AddPrism([new(0.095f, r - 0.0032f), new(0.108f, r - 0.0012f), new(0.108f, r + 0.0012f), new(0.095f, r + 0.0032f)], -0.0035f, 0.0035f);
        return b.ToMesh("screwdriver");
    }

    /// <summary>A flashlight lying along Z, the lens toward +Z, matching how it is held.</summary>
    public static Mesh Flashlight()
    {
        var b = new MeshBuilder { Color = Rgb(0.16f, 0.16f, 0.17f) };
        // The axis height h equals the radius of the head, so the flashlight rests on its head and
        // the thinner barrel is 7 mm off the floor. A wider head needs a larger h.
        const float r = 0.017f, h = 0.024f;
        b.AddCylinder(new(0, h, -0.09f), new(0, h, 0.05f), r, r, 10);
        b.AddCylinder(new(0, h, 0.05f), new(0, h, 0.085f), r, 0.024f, 10, capA: false, capB: false);
        b.Color = Rgb(0.7f, 0.7f, 0.72f);
        b.AddCylinder(new(0, h, 0.085f), new(0, h, 0.092f), 0.024f, 0.024f, 10, capA: false, capB: false);
        b.Color = Rgb(1f, 0.97f, 0.8f);
        // The lens face lies at Z = 0.0915, half a millimetre behind the rim at 0.092, which makes
        // it look recessed.
        b.AddCylinder(new(0, h, 0.09f), new(0, h, 0.0915f), 0.021f, 0.021f, 10, capA: false);
        b.Color = Rgb(0.55f, 0.55f, 0.57f);
        // Centred on the top line of the barrel, so half of the switch is sunk and 2.5 mm shows.
        b.AddBox(new(0, h + r, 0.015f), new(0.008f, 0.005f, 0.016f));
        return b.ToMesh("flashlight");
    }

    /// <summary>A semi-automatic pistol, the muzzle toward +Z and the grip below the rear.</summary>
    public static Mesh Pistol()
    {
        var b = new MeshBuilder { Color = Rgb(0.2f, 0.2f, 0.22f) };
        // Height of the slide's centre line; the other parts are placed relative to it, so
        // changing it moves the whole pistol up or down.
        const float bore = 0.115f;
        b.AddBox(new(0, bore, 0.02f), new(0.028f, 0.032f, 0.19f));                    // slide
        b.AddBox(new(0, bore - 0.025f, 0.015f), new(0.026f, 0.02f, 0.16f));           // frame
        b.AddBox(new(0, bore + 0.019f, -0.068f), new(0.02f, 0.006f, 0.008f));         // rear sight
        b.AddBox(new(0, bore + 0.019f, 0.108f), new(0.006f, 0.006f, 0.006f));         // front sight
        b.Color = Rgb(0.05f, 0.05f, 0.05f);
        // A black disc just ahead of the slide's front face at Z = 0.115 stands in for the hole of
        // the barrel.
        b.AddCylinder(new(0, bore + 0.002f, 0.1151f), new(0, bore + 0.002f, 0.116f), 0.0055f, 0.0055f, 8, capA: false);
        b.Color = Rgb(0.14f, 0.14f, 0.15f);
        // The grip rakes back the way a hand holds it.
        var saved = b.Transform;
        // Pivots the grip at the underside of the frame, bore - 0.035. The box hangs from local Y
        // = 0 to -0.11, so turning by 0.3 radians swings its lower end back toward -Z.
        b.Transform = Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(0, bore - 0.035f, -0.05f);
        b.AddBox(new(0, -0.055f, 0), new(0.03f, 0.11f, 0.045f));
        // Without this the trigger and its guard would be tilted and shifted along with the grip.
        b.Transform = saved;
        b.Color = Rgb(0.2f, 0.2f, 0.22f);
        b.AddBox(new(0, bore - 0.06f, 0.012f), new(0.012f, 0.005f, 0.05f));            // trigger guard, bottom
        b.AddBox(new(0, bore - 0.048f, 0.035f), new(0.012f, 0.025f, 0.005f));          // and front
        b.AddBox(new(0, bore - 0.045f, 0.0f), new(0.006f, 0.02f, 0.006f));             // trigger
        return b.ToMesh("pistol");
    }

    /// <summary>A yellow rubber duck facing +Z.</summary>
    public static Mesh DuckToy()
    {
        var b = new MeshBuilder { Color = Rgb(0.98f, 0.82f, 0.1f) };
        b.AddEllipsoid(new(0, 0.04f, 0), new(0.045f, 0.038f, 0.06f), 8, 12);
        b.AddEllipsoid(new(0, 0.088f, 0.03f), new(0.029f, 0.029f, 0.029f), 8, 12);
        b.AddCylinder(new(0, 0.055f, -0.045f), new(0, 0.072f, -0.078f), 0.014f, 0.002f, 8, capB: false);   // tail
        b.Color = Rgb(0.95f, 0.45f, 0.08f);
        // The back of the beak reaches Z = 0.05, inside the head, whose front is at 0.059, so no
        // gap shows.
        b.AddEllipsoid(new(0, 0.082f, 0.064f), new(0.016f, 0.006f, 0.014f), 4, 8);                         // beak
        b.Color = Rgb(0.05f, 0.05f, 0.05f);
        // The eye centres lie about 0.029 from the head's centre, which is its radius, so half of
        // each eye is sunk. Moving or resizing the head means placing the eyes and beak again.
        b.AddEllipsoid(new(-0.017f, 0.097f, 0.052f), new(0.004f, 0.005f, 0.003f), 3, 6);
        b.AddEllipsoid(new(0.017f, 0.097f, 0.052f), new(0.004f, 0.005f, 0.003f), 3, 6);
        return b.ToMesh("duck_toy");
    }
}
