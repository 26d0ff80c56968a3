using System.Numerics;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.Rendering.Demo;
using Greyhalls.Desktop.UI;
using Greyhalls.Game.Creatures;
using Greyhalls.Game.World;
using Greyhalls.Platform.Animation;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Navigation;
using Raylib_cs;

namespace Greyhalls.Bench;

/// <summary>
/// Pictures of the first level's hunt, staged: the player at the west end of the lit top corridor,
/// the monster walking toward it down the corridor, then the same view as it screams under the danger light.
/// </summary>
/// <remarks>
/// The monster's spawn and patrol are random and a window runs on real frame times, so a picture of
/// it in a chosen corridor is staged: it is warped there and its hunt is halted, its model still
/// posed by its animation parameters.
/// </remarks>
internal static class CreatureShots
{
    public static void Take(HeadlessHost host, SceneRenderer world, UiRenderer ui, int width, int height, string folder)
    {
        Directory.CreateDirectory(folder);
        var engine = host.Engine;
        host.Input.SetAxis("Vertical", 0f);
        host.Input.SetAxis("LookX", 0f);
        var player = engine.Objects.First(o => o.Tag == "Player").Transform;
        var monster = engine.Objects.First(o => o.Name == "Monster").GetComponent<MonsterController>()!;
        var danger = engine.Objects.First(o => o.Name == LightFlicker.ObjectName).GetComponent<LightFlicker>()!;
        danger.TurnOffDangerLight();

        // The top corridor of the old maze runs east from column 13 at row 7 (z 38.75).
        player.Position = new Vector3(36.25f, 0.95f, 38.75f);
        // The body keeps its own heading: turn it to face east with one frame of look.
        var controller = player.GameObject.GetComponent<Greyhalls.Game.Player.PlayerController>()!;
        controller.SetMouseSensitivity(1f);
        host.Input.SetAxis("LookX", Mathx.DeltaAngle(controller.GetHorizontalAngle(), 90f));
        host.Step(1f / 60f);
        host.Input.SetAxis("LookX", 0f);
        monster.StopAllCoroutines();
        monster.Enabled = false;
        var agent = monster.GetComponent<NavMeshAgent>()!;
        agent.Warp(new Vector3(43.5f, 0f, 38.75f));
        agent.IsStopped = true;
        monster.Transform.Rotation = Rotations.Euler(0f, 270f, 0f);
        var animator = monster.GetComponent<Animator>()!;
        animator.SetBool("Idle", false);
        animator.SetFloat("Speed", monster.stalkSpeed);

        Save(host, world, ui, width, height, Path.Combine(folder, "monster-corridor.png"), 40);
        // It screams and the light turns red: the picture is taken mid-scream.
        animator.SetBool("Idle", true);
        animator.SetTrigger("Scream");
        danger.TurnOnDangerLight();
        Save(host, world, ui, width, height, Path.Combine(folder, "danger-light.png"), 50);
        Console.WriteLine($"  pictures of the hunt saved in {folder}");
    }

    private static void Save(HeadlessHost host, SceneRenderer world, UiRenderer ui, int width, int height, string path, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            host.Step(1f / 60f);
            world.DrawWorld(host.Engine, width, height);
            ui.Draw(host.Engine, width, height);
            Raylib.EndDrawing();
        }
        var rgba = DemoWindow.Capture(out int w, out int h);
        DemoWindow.SavePng(path, rgba, w, h);
    }
}
