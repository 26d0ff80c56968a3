namespace Greyhalls.Tests.Desktop.Audio;

/// <summary>The sound device is one per process: its tests run alone.</summary>
[CollectionDefinition("SoundDevice", DisableParallelization = true)]
public sealed class SoundDeviceCollection
{
    internal static readonly object Lock = new();
}
