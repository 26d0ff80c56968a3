using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Hosting;

namespace Greyhalls.Bench;

internal static class IntroSeenRecord
{
    /// <summary>
    /// A player record saying the intro was seen, in the host's data folder: the first level then
    /// starts in play, so a benchmark measures play and not the intro's cut-scene.
    /// </summary>
    public static HeadlessHost IntroSeen(this HeadlessHost host)
    {
        File.WriteAllText(Path.Combine(host.DataFolder, SaveFiles.PLAYER_DATA_FILE_NAME), "{\"health\":100,\"stamina\":100,\"introSceneShowed\":true}");
        return host;
    }
}
