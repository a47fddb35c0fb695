using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.App;
using Chess.Foundation.Assets;
using Chess.Foundation.Localization;
using Chess.Foundation.Scenes;
using Chess.Templates;

namespace Chess.Foundation;

/// <summary>
/// Starts the foundation's services in a new run: the frame loop, the scene and sound managers,
/// the ad overlays and the localized texts. The start-up scene builds on <see cref="StartServices"/>
/// and starts the rest (sprites, screen policy, ads) in its own order; <see cref="Start"/> starts
/// everything at once.
/// </summary>
public static class FoundationApp
{
    /// <summary>Brings up every service; call once after the runtime was reset (the host's setup).</summary>
    public static void Start()
    {
        StartServices();
        _ = AssetManager.Instance;
        AdManager.Instance?.Init();
    }

    /// <summary>
    /// The services the start-up scene stands on. It makes nothing that reads the saved settings
    /// (the sprites and the screen policy read the view), and leaves the ads to the start-up.
    /// </summary>
    public static void StartServices()
    {
        ADCoverTemplate.Register();
        AdOverlayTemplate.Install();
        ApplicationManager app = ApplicationManager.Instance!;
        app.Owner.GetOrAddComponent<AnalyticsStarter>();
        _ = SceneManager.Instance;
        _ = SoundManager.Instance;
        _ = LanguageService.Instance;
    }
}
