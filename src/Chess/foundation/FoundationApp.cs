using Platform;

namespace Chess;

/// <summary>
/// Starts the foundation's services in a new run: the frame loop, the scene and sound managers,
/// the ad layer over the stand-in service with its overlays, the localized texts and the sprites.
/// The start-up scene builds on this; until it exists, <see cref="Run"/> opens the window on the
/// foundation's own test scene.
/// </summary>
public static class FoundationApp
{
    /// <summary>Opens the window on the foundation and its test scene.</summary>
    public static int Run(string[] args) => WindowHost.Run(args, _ =>
    {
        Start();
        FoundationTestScene.Build();
    });

    /// <summary>Brings up the services; call once after the runtime was reset (the host's setup).</summary>
    public static void Start()
    {
        ADCoverTemplate.Register();
        AdOverlayTemplate.Install();
        ApplicationManager app = ApplicationManager.Instance!;
        app.Owner.GetOrAddComponent<AnalyticsStarter>();
        _ = SceneManager.Instance;
        _ = SoundManager.Instance;
        _ = LanguageService.Instance;
        _ = AssetManager.Instance;
        AdManager.Instance?.Init();
    }
}
