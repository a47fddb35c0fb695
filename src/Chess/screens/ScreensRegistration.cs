using Chess.Templates;

namespace Chess.Screens;

/// <summary>The scenes and popup templates of the start-up, home and play popups.</summary>
public static class ScreensRegistration
{
    public static void Register()
    {
        SplashTemplate.Register();
        HomeTemplate.Register();
        PromptTemplates.Register();

        // The developer's test panel and test popup.
        TestModeTemplate.Register();
        TestDialogTemplate.Register();

        // The popups of play: results, confirmations, setup, settings, statistics, themes.
        ResultTemplates.Register();
        ConfirmTemplates.Register();
        OpeningTemplate.Register();
        SettingTemplates.Register();
        ThemeTemplate.Register();
    }
}
