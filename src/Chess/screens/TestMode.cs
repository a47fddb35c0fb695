using System.Globalization;
using System.Text.RegularExpressions;
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Game;
using Platform.Configuration;
using Platform.Inputs;
using Platform.Logging;
using Platform.Runtime;
using Platform.Saves;
using Platform.Storage;
using Platform.UI;
using TarrowickPortApp_5._0;

namespace Chess.Screens;

/// <summary>
/// The developer's test panel: a FEN to play from, and typed commands that set saved values
/// (puzzle unlocks, test cohorts, hints, undos, the piece set). It lives only while the developer
/// setting is on and F12 shows and hides it. Every command writes one log line; one that is
/// refused changes nothing.
/// </summary>
public class TestMode : Component
{
    public const Key ToggleKey = Key.F12;

    /// <summary>The command patterns, in the order they are tried.</summary>
    public static readonly string[] Patterns = ["ending (\\d*)", "mode (\\d*)", "hint (\\d*)", "undo (\\d*)", "pieces (\\d)"];

    /// <summary>The highest piece-set cohort with sprites of its own.</summary>
    public const int LastPieceSet = 3;

    /// <summary>The FEN text field.</summary>
    public InputField? input;

    /// <summary>The command text field.</summary>
    public InputField? homeInput;

    public readonly Regex[] regices = [.. Patterns.Select(p => new Regex(p, RegexOptions.CultureInvariant))];

    /// <summary>The number text captured from the last command.</summary>
    public string value = string.Empty;

    /// <summary>The panel F12 shows and hides.</summary>
    public SceneObject? panel;

    /// <summary>The last log line, shown on the panel.</summary>
    public Text? status;

    public void OnSubmitBtnClick()
    {
        // A FEN copied from a web page often comes with non-breaking spaces.
        string text = (input?.Value ?? string.Empty).Replace('\u00A0', ' ');
        string[] fields = text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string fen = string.Join(' ', fields);
        string? problem = !AI.WaitForEngine() ? "the chess engine did not start"
            : fields.Length != 6 ? "a FEN needs six fields" : FenCheck.Validate(fen, false);
        if (problem == null && (ShareClass.AIThinking || ShareClass.closeIO))
        {
            // The engine's answer or a moving piece still belongs to the position on the board.
            problem = "the board is busy";
        }

        if (problem != null)
        {
            Refuse("FEN " + Quote(text), problem);
            return;
        }

        ArchiveManager.Instance.Load(fen);
        Report("Load FEN " + Head(fen));
    }

    public void OnHomeTestBtnClick()
    {
        string text = homeInput?.Value ?? string.Empty;

        // The field empties at each run, so the next command is not typed after the last one.
        if (homeInput != null)
        {
            homeInput.Value = string.Empty;
        }

        for (int i = 0; i < regices.Length; i++)
        {
            Match match = regices[i].Match(text);
            if (match.Success)
            {
                value = match.Groups[1].Value;
                Run(i, match.Value);
                return;
            }
        }
    }

    protected override void OnCreate()
    {
        if (!Settings.Developer)
        {
            Owner.Destroy();
        }
    }

    /// <summary>Lays the panel out for a tall (true) or wide window; run again when the window turns.</summary>
    public Action<bool>? placePanel;

    private bool? placedTall;

    protected override void OnUpdate()
    {
        if (panel != null && Input.KeyDown(ToggleKey))
        {
            panel.SetActive(!panel.ActiveSelf);
        }

        if (placePanel != null && placedTall != Screen.IsPortrait)
        {
            placedTall = Screen.IsPortrait;
            placePanel(Screen.IsPortrait);
        }
    }

    private void Run(int command, string text)
    {
        // The digits run on as long as they are typed ("ending 000…05" is ending 5).
        text = Head(text);
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            Refuse(text, "not a number within an int");
            return;
        }

        switch (command)
        {
            case 0:
                SetEndingUnlock(n, text);
                break;
            case 1:
                Store.DeleteKey("RewardTestUser");
                Store.DeleteKey("BonusTestUser");
                if (n is 0 or 1)
                {
                    Store.SetInt("RewardTestUser", n);
                }
                else if (n is >= 2 and <= 4)
                {
                    Store.SetInt("BonusTestUser", n - 2);
                }

                Report(Line("Set mode {0}", n));
                break;
            case 2:
                GameData.Hint = n;
                Report(Line("Set Hint Count {0}", n));
                break;
            case 3:
                GameData.Undo = n;
                Report(Line("Set Undo Count {0}", n));
                break;
            default:
                // A stored set beyond the last names no sprites: the 3D board would draw no pieces.
                if (n > LastPieceSet)
                {
                    Refuse(text, "the piece sets are 0 to " + LastPieceSet);
                    return;
                }

                Store.SetInt("ChessPiecesUser", n);
                Strategy.ChessPiecesUserMode = n;

                // The sets are redrawn as a theme change redraws them: the board on screen shows the new set.
                ShareEvent.ThemeChange();
                Report(Line("Set pieces mode {0}", n));
                break;
        }
    }

    private void SetEndingUnlock(int n, string text)
    {
        int group = GameData.EndingOptionSelect;
        List<List<string>> endings = AssetManager.Instance.endings;
        if (group < 0 || group >= endings.Count)
        {
            Refuse(text, "no puzzle group " + group);
            return;
        }

        int count = endings[group].Count;
        if (n > count)
        {
            Refuse(text, string.Format(CultureInfo.InvariantCulture, "group {0} has {1} puzzles", group, count));
            return;
        }

        GameData.EndingLevelUnlock = n;
        Report(Line("Set Ending Level Unlock {0}", n));
    }

    private static string Line(string format, int n) => string.Format(CultureInfo.InvariantCulture, format, n);

    /// <summary>
    /// A value as a line shows it (<see cref="PathText"/>: whole when short, else its start and
    /// its length), so a pasted page of text neither floods the log nor runs off the panel.
    /// </summary>
    private static string Head(string value) => PathText.Shown(value);

    /// <summary><see cref="Head"/> in quotation marks, the length after them.</summary>
    private static string Quote(string value) => PathText.Quoted(value);

    private void Report(string line)
    {
        Log.Info(line);
        if (status != null)
        {
            status.Value = line;
        }
    }

    private void Refuse(string what, string reason)
    {
        string line = "Test command refused: " + what + ": " + reason;
        Log.Warning(line);
        if (status != null)
        {
            status.Value = line;
        }
    }
}
