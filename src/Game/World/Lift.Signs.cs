using System.Collections;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

public sealed partial class Lift
{
    /// <summary>The falling count inside the cabin: 18 down to 10, then a flickering scramble ending at 1.</summary>
    private IEnumerator ChangeFloorRoutine()
    {
        for (int floor = 18; floor >= 10; floor--)
        {
            floorSignTextInside.Text = Number(floor);
            yield return Wait.ForSeconds(1.1f);
        }
        lightFlickering = true;
        for (int i = 0; i < 30; i++)
        {
            floorSignTextInside.Text = i == 29 ? Number(1) : Number(Rand.Range(2, 99));
            yield return Wait.ForSeconds(7f / 30f);
        }
        lightFlickering = false;
        spotLighLeft.Intensity = startIntencity;
        spotLighRight.Intensity = startIntencity;
    }

    private static readonly Wait OutsideStep = Wait.ForSeconds(2f);

    /// <summary>The idle count on the landing's sign: up to 99, down to 1, and again, one step every 2 s.</summary>
    private IEnumerator ChangeOutsideFloorNumber()
    {
        while (true)
        {
            yield return OutsideStep;
            if (addFloorNumber)
            {
                floorNumber++;
                if (floorNumber >= 100)
                {
                    addFloorNumber = false;
                    floorNumber = 98;
                }
            }
            else
            {
                floorNumber--;
                if (floorNumber <= 0)
                {
                    addFloorNumber = true;
                    floorNumber = 2;
                }
            }
            floorSignTextOutside.Text = Number(floorNumber);
        }
    }

    protected override void Update()
    {
        if (!lightFlickering) return;
        float n = Mathx.Clamp01(Noise.Perlin(10f, Time.GameTime / noiseSpeed));
        float intensity = minIntensity + (maxIntensity - minIntensity) * n;
        // For players who asked for gentler flashes the cabin still flickers, but never sags near dark.
        if (Flow.ComfortSettings.IsFlashingReduced) intensity = MathF.Max(intensity, maxIntensity * Flow.ComfortSettings.LAMP_FLICKER_FLOOR);
        spotLighLeft.Intensity = intensity;
        spotLighRight.Intensity = intensity;
    }
}
