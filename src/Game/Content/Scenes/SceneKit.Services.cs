using Greyhalls.Game.Services;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Content.Scenes;

public static partial class SceneKit
{
    /// <summary>The process-wide ads and analytics managers; copies in later scenes stay idle.</summary>
    public static void Services()
    {
        new GameObject("AdsManager").AddComponent<AdsManager>();
        var analytics = new GameObject("AnalyticManager");
        analytics.AddComponent<AnalyticManager>();
        analytics.AddComponent<SceneAnalytics>();
    }
}
