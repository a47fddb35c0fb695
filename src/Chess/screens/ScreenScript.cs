using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Platform.Host.Scripts;

namespace Chess.Screens;

/// <summary>
/// Script verbs for looking at screens in scripted runs: "screen dialog TYPE" opens a popup of
/// the current scene by its type name, "screen counts HINTS UNDOS" sets the stored counters.
/// </summary>
public static class ScreenScript
{
    public static void Register() => ScriptRunner.Register("screen", Read);

    /// <summary>Checks one screen command's words and returns the step that runs it.</summary>
    public static ScriptStep Read(string[] w)
    {
        switch (w.Length > 0 ? w[0].ToLowerInvariant() : string.Empty)
        {
            case "dialog" when w.Length == 2:
                DialogType type = ScriptRunner.Name<DialogType>(w[1]);
                if (type == DialogType.End)
                {
                    throw new ArgumentException("screen dialog: End names no popup");
                }

                return _ =>
                {
                    if (DialogManager.Instance is not { } manager)
                    {
                        return "no popup layer in this scene";
                    }

                    manager.Show(type);
                    return null;
                };
            case "counts" when w.Length == 3:
                int hints = ScriptRunner.Whole(w[1], 0, int.MaxValue), undos = ScriptRunner.Whole(w[2], 0, int.MaxValue);
                return _ =>
                {
                    GameData.Hint = hints;
                    GameData.Undo = undos;
                    return null;
                };
            default:
                throw new ArgumentException("screen: dialog TYPE | counts HINTS UNDOS");
        }
    }
}
