using System.Reflection;
using Platform;

namespace Chess.Tests.Views;

/// <summary>The game's shared statics put back to a fresh start, for the bases that build real scenes.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        foreach (FieldInfo field in typeof(ShareEvent).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType))
            {
                field.SetValue(null, null);
            }
        }

        InvokeManager.callList.Clear();
        ShareClass.closeIO = false;
        ShareClass.guide = false;
        ShareClass.teach = false;
        ShareClass.gameOver = false;
        ShareClass.AIThinking = false;
        ShareClass.resign = false;
        ShareClass.screenSize = default;
        GameManager.fen = null;
        GameManager.level = 0;
        GameManager.invert = false;
        GameManager.dontAsk = false;
        GameManager.stayGrid = null;
        PropButton.hinting = false;
        ApplicationManager.press = false;
        AI.move = -1;
        AI.isHint = false;
        SceneManager.sc = null;

        // Other tests of the process may have left another language or tables from another folder.
        LanguageService.Instance.CurrentLanguage = LanguageType.DE;
        LanguageService.Instance.CurrentLanguage = LanguageType.EN;
        Board.dead.Clear();
        Array.Clear(Board.chesses);
    }

    /// <summary>Removes a test's data folder; one still held open by the platform is left.</summary>
    public static void DeleteFolder(string dir)
    {
        DataFolder.Override(null);
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
