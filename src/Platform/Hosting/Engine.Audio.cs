using Greyhalls.Platform.Audio;

namespace Greyhalls.Platform.Hosting;

public sealed partial class Engine
{
    private AudioSystem? audio;

    /// <summary>
    /// The audio model: every voice that plays, and the sound device it goes to (a silent one that
    /// still keeps what plays until a host plugs in a real device with <see cref="AudioSystem.UseOutput"/>).
    /// </summary>
    public AudioSystem Audio => audio ??= new AudioSystem(Clock, Log);
}
