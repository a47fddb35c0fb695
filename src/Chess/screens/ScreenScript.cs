using Platform;

namespace Chess;

/// <summary>
/// Script verbs for looking at screens in scripted runs: "screen dialog TYPE" opens a popup of
/// the current scene by its type name, "screen counts HINTS UNDOS" sets the stored counters.
/// </summary>
public static class ScreenScript
{
    public static void Register() => ScriptRunner.Register("screen", Run);

    public static string? Run(ScriptRunner runner, string[] w)
    {
        switch (w.Length > 0 ? w[0].ToLowerInvariant() : string.Empty)
        {
            case "dialog" when w.Length == 2:
                DialogType type = ScriptRunner.Name<DialogType>(w[1]);
                if (type == DialogType.End)
                {
                    throw new ArgumentException("screen dialog: End names no popup");
                }

                if (DialogManager.Instance is not { } manager)
                {
                    return "no popup layer in this scene";
                }

                manager.Show(type);
                return null;
            case "counts" when w.Length == 3:
                GameData.Hint = ScriptRunner.Whole(w[1], 0, int.MaxValue);
                GameData.Undo = ScriptRunner.Whole(w[2], 0, int.MaxValue);
                return null;
            default:
                throw new ArgumentException("screen: dialog TYPE | counts HINTS UNDOS");
        }
    }
}
