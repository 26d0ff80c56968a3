using System.Collections;
using Greyhalls.Game.Audio;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Game.World;

public sealed partial class WallsMover
{
    public const string LampLightName = LightFlickerRealtime.LightChildName;
    public const string LampPanelName = LightFlickerRealtime.PanelChildName;

    private const float LampsOffInterval = 0.55f;

    private Light[] lampLights = [];
    private Material[] lampMaterials = [];
    private Wait lampsOffWait = null!;

    private void FindLampParts()
    {
        lampLights = new Light[lamps.Count];
        lampMaterials = new Material[lamps.Count];
        for (int i = 0; i < lamps.Count; i++)
        {
            var t = lamps[i].Transform;
            lampLights[i] = t.Find(LampLightName)?.GameObject.GetComponent<Light>()
                ?? throw new InvalidOperationException($"{Name}: lamp \"{lamps[i].Name}\" has no \"{LampLightName}\" light.");
            // Lights that go out at run time must never be taken for steady lamps.
            lampLights[i].Flickers = true;
            lampMaterials[i] = t.Find(LampPanelName)?.GameObject.GetComponent<MeshRenderer>()?.Material
                ?? throw new InvalidOperationException($"{Name}: lamp \"{lamps[i].Name}\" has no \"{LampPanelName}\" panel.");
        }
        lampsOffWait = Wait.ForSeconds(LampsOffInterval);
    }

    /// <summary>The lamps go out from the middle of the list outwards, a pair at a time.</summary>
    /// <remarks>
    /// It is not stopped when the walls reverse: lamps lit again at an end go on going out behind
    /// the player. Each start of the trap starts another one.
    /// </remarks>
    private IEnumerator TurnOffLampsRoutine()
    {
        int n = lamps.Count;
        if (n == 0) yield break;
        if (n % 2 == 1)
        {
            SoundManager.instance?.PlayLightShutdownSound(player!.Position);
            SetLamp((n - 1) / 2, false);
            yield return lampsOffWait;
        }
        for (int i = n / 2 - 1; i >= 0; i--)
        {
            SoundManager.instance?.PlayLightShutdownSound(player!.Position);
            SetLamp(i, false);
            SetLamp(n - 1 - i, false);
            yield return lampsOffWait;
        }
    }

    private void TurnOnLamps()
    {
        for (int i = 0; i < lamps.Count; i++) SetLamp(i, true);
    }

    private void SetLamp(int index, bool on)
    {
        lampLights[index].Enabled = on;
        if (on) lampMaterials[index].EnableKeyword(Material.EmissionKeyword);
        else lampMaterials[index].DisableKeyword(Material.EmissionKeyword);
    }

    internal bool IsLampOn(int index) => lampLights[index].Enabled && lampMaterials[index].IsEmissionEnabled;
}
