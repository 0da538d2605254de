namespace Tinmarsh.Orrery.Integrations;

/// <summary>
/// Where the analytics controllers come from: each is a template file under <c>Resources/Analytics/</c>, and nothing
/// in code creates them. A game lists these paths among the splash module's start-up objects
/// (<c>prefabsToInstantiateAfterFadeIn</c> of <c>Modules/SplashScreenConfigModule.json</c>), so the splash makes them
/// once the logo is shown; each is a global singleton and survives into the game scene, where it reports the level
/// events. A controller's template names the settings template it reads (<c>Analytics/Adjust</c>,
/// <c>Analytics/GameAnalytics</c>).
/// </summary>
public static class AnalyticsTemplates
{
    /// <summary>The template of the attribution controller; it names <c>Analytics/Adjust</c>, its settings.</summary>
    public const string AdjustSdkController = "Analytics/AdjustSdkController";
    /// <summary>The template of the progression analytics controller; it names <c>Analytics/GameAnalytics</c>, its settings.</summary>
    public const string GameAnalyticsSdkController = "Analytics/GameAnalyticsSdkController";
    /// <summary>The template of the Facebook controller; its settings are the <c>FacebookSettings</c> asset.</summary>
    public const string FacebookSdkController = "Analytics/FacebookSdkController";

    /// <summary>The three, in the order the game's splash creates them.</summary>
    public static readonly IReadOnlyList<string> All = [AdjustSdkController, GameAnalyticsSdkController, FacebookSdkController];
}
