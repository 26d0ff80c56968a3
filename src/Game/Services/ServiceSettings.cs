using Greyhalls.Platform.Storage;

namespace Greyhalls.Game.Services;

/// <summary>The settings of the advertising and analytics services, kept in the preferences store.</summary>
public static class ServiceSettings
{
    /// <summary>1 (the default) shows interstitials in levels, 0 turns them off.</summary>
    public const string InterstitialsKey = "interstitials";

    /// <summary>The application key given to the advertising provider; <see cref="AdsManager.AppKey"/> when unset.</summary>
    public const string AdsAppKeyKey = "adsAppKey";

    public static bool InterstitialsOn(Preferences preferences) => preferences.GetInt(InterstitialsKey, 1) != 0;

    /// <summary>The configured key, never written to the log; a blank one falls back to the build's.</summary>
    public static string AdsAppKey(Preferences preferences)
    {
        string key = preferences.GetString(AdsAppKeyKey, AdsManager.AppKey);
        return string.IsNullOrWhiteSpace(key) ? AdsManager.AppKey : key;
    }
}
