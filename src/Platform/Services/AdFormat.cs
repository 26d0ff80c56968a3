namespace Greyhalls.Platform.Services;

/// <summary>The kinds of advert an advertising provider may be asked to prepare.</summary>
public enum AdFormat
{
    /// <summary>A full-screen advert shown between moments of play.</summary>
    Interstitial,
}
