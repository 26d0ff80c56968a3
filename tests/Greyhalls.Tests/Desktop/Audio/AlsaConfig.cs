using System.Runtime.InteropServices;

namespace Greyhalls.Tests.Desktop.Audio;

/// <summary>
/// Points the sound library's ALSA back end at a configuration of our own, for the tests that drive
/// the real device path on machines without a sound card.
/// </summary>
/// <remarks>
/// ALSA reads ALSA_CONFIG_PATH from the native environment each time a device is opened, and the
/// runtime's own environment setter does not reach the native one on Unix, so it is set through the C
/// library. Only the tests of the "SoundDevice" collection use it, one at a time.
/// </remarks>
internal static partial class AlsaConfig
{
    private const string Variable = "ALSA_CONFIG_PATH";

    /// <summary>The default device takes everything and plays it nowhere.</summary>
    public const string Null = "pcm.!default { type null }\n";

    /// <summary>The default device is a card that does not exist, so no device can be opened.</summary>
    public const string Missing = "pcm.!default { type hw card 97 }\nctl.!default { type hw card 97 }\n";

    /// <summary>The default device writes what it is given, as raw samples, to <paramref name="rawFile"/> (it is not paced: it grows fast).</summary>
    public static string Recording(string rawFile) =>
        $"pcm.!default {{ type file slave.pcm \"sink\" file \"{rawFile}\" format \"raw\" }}\npcm.sink {{ type null }}\n";

    /// <summary>Uses the configuration <paramref name="text"/> until disposed.</summary>
    public static IDisposable Use(string folder, string text)
    {
        string path = Path.Combine(folder, "asound-" + Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(path, text);
        IntPtr previous = getenv(Variable);
        string? old = previous == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(previous);
        setenv(Variable, path, 1);
        return new Restore(old, path);
    }

    private sealed class Restore(string? old, string path) : IDisposable
    {
        public void Dispose()
        {
            if (old == null) unsetenv(Variable);
            else setenv(Variable, old, 1);
            File.Delete(path);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);
}
