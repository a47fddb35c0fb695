using System.Globalization;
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
            case "dialog" when w.Length > 1 && Enum.TryParse(w[1], true, out DialogType type) && type != DialogType.End:
                if (DialogManager.Instance is not { } manager)
                {
                    return "no popup layer in this scene";
                }

                manager.Show(type);
                return null;
            case "counts" when w.Length > 2:
                GameData.Hint = int.Parse(w[1], CultureInfo.InvariantCulture);
                GameData.Undo = int.Parse(w[2], CultureInfo.InvariantCulture);
                return null;
            default:
                throw new ArgumentException("screen: dialog TYPE | counts HINTS UNDOS");
        }
    }
}
