using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Foundation.Scenes;
using Chess.Game;
using Chess.Templates;
using Chess.Tests.Content;
using Chess.Tests.GameCore;
using Chess.Tests.Views;
using Chess.Training;
using Chess.Training.Lessons;
using Platform.Data;
using Platform.UI;

namespace Chess.Tests.Training;

/// <summary>
/// Base of the lesson tests: the real lesson scene (or menu) built from its templates on a fresh
/// headless runtime and data folder, with helpers that move, press chat buttons and let moves land.
/// </summary>
public abstract class LessonTest : ViewsTest
{
    /// <summary>The shipped lesson script, read from its source.</summary>
    public static TeachConfigClass Script { get; } = Json.Fill<TeachConfigClass>(
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(ResourceFiles.Root)!, "content", "TeachConfig.json")));

    protected GameManagerTeach Teach => (GameManagerTeach)GameManager.Find()!;

    protected TeachPanel Panel => Teach.tp!;

    protected List<MsgBase> Msgs => Panel.msgs;

    /// <summary>Builds the lesson scene for the lesson and runs its start (chapter 0 on show).</summary>
    protected void StartLesson(TeachType type, bool portrait = true)
    {
        Prepare(portrait);
        TeachManager.type = type;
        TeachSceneTemplate.Build();
        Host.StepSeconds(0.1f);
    }

    /// <summary>Builds the lesson menu.</summary>
    protected void StartMenu(bool portrait = true)
    {
        Prepare(portrait);
        LearnSceneTemplate.Build();
        Host.StepSeconds(0.1f);
    }

    private void Prepare(bool portrait)
    {
        Screen.SetSize(portrait ? 540 : 960, portrait ? 960 : 540);
        Registration.RegisterAll();
        _ = ApplicationManager.Instance;
        GameData.Instance.Init();
        GameData.View = ScreenDir.Auto;
        ScreenManager.view = portrait;
        AdManager.Instance!.Init(Ads);
        ShareClass.mode = Mode.Teach;
        GameManagerTeach.helpCount = 0;
        ShareEvent.OnGameTip += Tips.Add;
    }

    /// <summary>Lets moves land and queued lesson steps run; then one more frame so removals apply.</summary>
    protected void Settle()
    {
        Assert.True(Host.StepUntil(() => LessonScript.Still() && InvokeManager.callList.Count == 0, 240), "the lesson did not settle");
        Host.Step();
    }

    /// <summary>Picks the origin and acts on the target, as two taps on the board do, then lets the move land.</summary>
    protected void Play(string move)
    {
        Teach.ChessPick(P(move[..2]));
        Teach.TwicePick(P(move.Substring(2, 2)));
        Settle();
    }

    /// <summary>The newest chat entry, which must be a chat button still waiting.</summary>
    protected MsgBtn WaitingButton()
    {
        MsgBtn? b = Msgs.Count > 0 ? Msgs[^1] as MsgBtn : null;
        Assert.NotNull(b);
        Assert.True(b!.canUse, "the newest chat button was already used");
        return b;
    }

    /// <summary>Presses the newest chat button (it must be of that kind) and lets what follows land.</summary>
    protected void Press(MsgBtnType kind)
    {
        MsgBtn b = WaitingButton();
        Assert.Equal(kind, b.type);
        b.OnMsgBtnClick();
        Settle();
    }

    /// <summary>Presses the panel's Help button; returns the entry it added, if any.</summary>
    protected Msg? Help()
    {
        int before = Msgs.Count;
        Panel.OnHelpBtnClick();
        Host.Step();
        return Msgs.Count > before ? Msgs[^1] as Msg : null;
    }

    protected List<string> Said() => [.. Msgs.OfType<Msg>().Select(m => m.value)];

    protected static SortedSet<string> LegalMoves() => GameHarness.LegalMoves();

    protected static string FenText => GameManager.fen!.ToString();

    protected static char LetterAt(string square) => GameManager.fen!.layout[ChessTool.StrToInt(square)];
}
