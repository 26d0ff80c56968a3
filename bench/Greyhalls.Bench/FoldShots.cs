using System.Numerics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Demo;
using Greyhalls.Desktop.UI;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Raylib_cs;

namespace Greyhalls.Bench;

/// <summary>
/// The same moments of the first level drawn with every screen effect as a pass over the picture
/// (left) and folded into the world's shaders with the glow drawn around the lamps (right), side by
/// side: the lit corridor where the walk starts, a dark stretch of the north halls, a room north of
/// the pillar hall and a low-health glitch.
/// </summary>
/// <remarks>
/// Both pictures of a pair are drawn from one state of the game (nothing is stepped between them),
/// so they differ only by how the frame reached the window; the glitch's rows roll on by a frame.
/// </remarks>
internal static class FoldShots
{
    private static readonly (string Name, float X, float Z, float Heading, float Pitch, bool Glitch)[] Moments =
    [
        ("lit-corridor", float.NaN, float.NaN, float.NaN, -8f, false),
        ("dark-stretch", 113.75f, 93.75f, 90f, 0f, false),
        ("room", 111.25f, 58.75f, 0f, 0f, false),
        ("low-health-glitch", float.NaN, float.NaN, float.NaN, -8f, true),
    ];

    public static void Take(HeadlessHost host, SceneRenderer world, UiRenderer ui, int width, int height, string folder, (Vector3 Position, float Heading) walkStart)
    {
        Directory.CreateDirectory(folder);
        var engine = host.Engine;
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        host.Input.SetAxis(InputAxes.LookX, 0f);
        var player = engine.Objects.First(o => o.Tag == Tags.Player).Transform;
        var pivot = player.Find("CameraPosition")!;
        var controller = player.GameObject.GetComponent<Greyhalls.Game.Player.PlayerController>()!;
        controller.SetMouseSensitivity(1f);
        var (start, startHeading) = walkStart;
        var glitch = engine.Objects.First(o => o.Tag == Tags.GlobalVolume).GetComponent<PostProcessVolume>()!.Profile.Get<AnalogGlitch>()!;
        foreach (var (name, x, z, heading, pitch, glitchOn) in Moments)
        {
            player.Position = float.IsNaN(x) ? start : new Vector3(x, start.Y, z);
            float turn = float.IsNaN(heading) ? startHeading : heading;
            host.Input.SetAxis(InputAxes.LookX, Mathx.DeltaAngle(controller.GetHorizontalAngle(), turn));
            host.Step(1f / 60f);
            host.Input.SetAxis(InputAxes.LookX, 0f);
            glitch.Active = glitchOn;
            if (glitchOn) (glitch.ColorDrift, glitch.ScanLineJitter, glitch.VerticalJump) = (0.5f, 0.43f, 0.5f);
            for (int i = 0; i < 30; i++)
            {
                Raylib.BeginDrawing();
                host.Step(1f / 60f);
                pivot.LocalRotation = Rotations.Euler(pitch, 0f, 0f);
                world.DrawWorld(engine, width, height);
                ui.Draw(engine, width, height);
                Raylib.EndDrawing();
            }
            world.Fold = false;
            var passes = Draw(engine, world, ui, width, height, out int w, out int h);
            world.Fold = true;
            var folded = Draw(engine, world, ui, width, height, out _, out _);
            var pair = new byte[w * 2 * h * 4];
            for (int row = 0; row < h; row++)
            {
                Array.Copy(passes, row * w * 4, pair, row * w * 8, w * 4);
                Array.Copy(folded, row * w * 4, pair, row * w * 8 + w * 4, w * 4);
            }
            DemoWindow.SavePng(Path.Combine(folder, name + ".png"), pair, w * 2, h);
        }
        glitch.Active = false;
        Console.WriteLine($"  the same moments with the screen effects as passes (left) and folded (right) saved in {folder}");
    }

    private static byte[] Draw(Engine engine, SceneRenderer world, UiRenderer ui, int width, int height, out int w, out int h)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        world.DrawWorld(engine, width, height);
        ui.Draw(engine, width, height);
        var rgba = DemoWindow.Capture(out w, out h);
        Raylib.EndDrawing();
        return rgba;
    }
}
