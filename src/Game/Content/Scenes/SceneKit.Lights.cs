using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Names;
using Greyhalls.Game.World;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>
    /// The danger light's grading: shadows lifted a little into red, mid-tones and highlights drained
    /// of green and blue, so the whole view turns red while the corridor stays readable.
    /// </summary>
    public static readonly Vector4 DangerLift = new(1.06f, 0.97f, 0.96f, 0f);
    public static readonly Vector4 DangerGamma = new(1f, 0.92f, 0.92f, 0f);
    public static readonly Vector4 DangerGain = new(1.4f, 0.5f, 0.46f, 0f);

    /// <summary>
    /// The level's global post-processing volume (tagged "GlobalVolume") holding the danger grading,
    /// off until a monster screams, the analog glitch that failing health turns on, and the
    /// "LightControl" object that switches the danger light.
    /// </summary>
    public static LightFlicker DangerLight()
    {
        var volume = GlobalVolume();
        var danger = volume.Profile.Add<LiftGammaGain>();
        danger.Lift = DangerLift;
        danger.Gamma = DangerGamma;
        danger.Gain = DangerGain;
        danger.Active = false;
        // The health glitch shares the volume, off until the stats switch it on.
        volume.Profile.Add<AnalogGlitch>().Active = false;
        var control = new GameObject(LightFlicker.ObjectName).AddComponent<LightFlicker>();
        control.volume = volume;
        return control;
    }

    /// <summary>
    /// Turns a lamp into one that fails now and then: its light becomes the direct child "Spot Light"
    /// (marked as flickering, so it is never taken for a steady one) and its diffuser the direct child "LampRect" with a
    /// glow of its own, and a <see cref="LightFlickerRealtime"/> drives both.
    /// </summary>
    /// <remarks>
    /// The light stays a point light like the other lamps' (a panel lights the walls around it too),
    /// and the renderer's cheaper point-only shading serves it.
    /// </remarks>
    private static void MakeFlickering(GameObject lamp, Light light)
    {
        light.GameObject.Name = LightFlickerRealtime.LightChildName;
        light.Flickers = true;
        foreach (var r in lamp.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.SharedMaterial is not { IsEmissionEnabled: true } own) continue;
            r.GameObject.Name = LightFlickerRealtime.PanelChildName;
            r.Transform.SetParent(lamp.Transform, true);
            // The glow follows the light (half its brightness) from the start, as it does after a flicker.
            float v = light.Intensity * 0.5f;
            own.EmissionColor = new Vector4(v, v, v, v);
            break;
        }
        lamp.AddComponent<LightFlickerRealtime>();
    }

    /// <summary>The cells whose working lamps the plan's "FlickeringLamp" lines make flicker.</summary>
    private static HashSet<(int Col, int Row)> FlickeringLampCells(FloorPlan plan)
    {
        var cells = new HashSet<(int, int)>();
        foreach (var o in plan.Objects)
        {
            if (o.Kind != "FlickeringLamp") continue;
            int c = (int)MathF.Floor(o.Position.X / plan.CellSize);
            int r = plan.Depth - 1 - (int)MathF.Floor(o.Position.Z / plan.CellSize);
            if (CellKinds.Describe(plan.At(c, r), plan.CeilingHeight).Lamp != CellKinds.Lamp.Working)
                throw new FormatException($"{plan.Name}:{o.Line}: \"{o.Name}\" is not in a cell with a working lamp.");
            cells.Add((c, r));
        }
        return cells;
    }
}
