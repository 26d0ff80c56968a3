using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Services;

namespace Greyhalls.Game.Services;

/// <summary>Puts the game's own advertising and analytics providers on an engine, before its first scene loads.</summary>
public static class GameServices
{
    /// <param name="engine">The engine to equip.</param>
    /// <param name="interstitialsAllowed">
    /// False turns the interstitials off for this run whatever the settings say (the command line,
    /// or a run with nobody watching); true leaves it to the <see cref="ServiceSettings.InterstitialsKey"/>
    /// setting, read at each check, so that switching it in the settings panel counts at once.
    /// </param>
    public static void Install(Engine engine, bool interstitialsAllowed)
    {
        engine.Analytics = new LocalAnalytics(engine.Options.DataFolder);
        var preferences = engine.Preferences;
        engine.Advertising = interstitialsAllowed
            ? new LocalInterstitials { Enabled = () => ServiceSettings.InterstitialsOn(preferences) }
            : null;
    }
}
