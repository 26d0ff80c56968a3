using Raylib_cs;

namespace Greyhalls.Tests.Desktop.Audio;

/// <summary>
/// A test of the real sound device path, skipped with its reason where this machine cannot show it:
/// either the device does not start even on ALSA's null device, or (for the no-device test) a device
/// opens although ALSA has none, because some other sound server answered.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> StartsOnNullDevice = new(() => Opens(AlsaConfig.Null));
    private static readonly Lazy<bool> StartsWithoutDevice = new(() => Opens(AlsaConfig.Missing));

    public SoundDeviceFactAttribute(bool needsDevice)
    {
        if (!OperatingSystem.IsLinux()) Skip = "The sound device tests drive ALSA, which only Linux has.";
        else Skip = MachineRequirements.SkipReason(Unavailable(needsDevice));
    }

    /// <summary>Why this machine cannot show the test, or null when it can.</summary>
    public static string? Unavailable(bool needsDevice)
    {
        if (!OperatingSystem.IsLinux()) return null; // skipped by the attribute, CI or not
        if (needsDevice && !StartsOnNullDevice.Value)
            return "SKIPPED: the sound device does not start here even on an ALSA null device, so the real sound path cannot be driven on this machine.";
        if (!needsDevice && StartsWithoutDevice.Value)
            return "SKIPPED: a sound device opened although ALSA has none (another sound server answered), so running silent cannot be shown on this machine.";
        return null;
    }

    /// <summary>Fails the test when this machine cannot show it (reached only under CI).</summary>
    public static void Require(bool needsDevice) => MachineRequirements.Require(Unavailable(needsDevice));

    private static bool Opens(string config)
    {
        lock (SoundDeviceCollection.Lock)
        {
            using (AlsaConfig.Use(Path.GetTempPath(), config))
            {
                Raylib.InitAudioDevice();
                bool ready = Raylib.IsAudioDeviceReady();
                if (ready) Raylib.CloseAudioDevice();
                return ready;
            }
        }
    }
}
