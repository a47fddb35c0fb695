using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Screens;
using Chess.Templates;
using Platform.Runtime;

namespace Chess.Tests.GameCore;

/// <summary>Stand-in popups for the kinds the game core opens, recorded with the time they showed.</summary>
internal static class Popups
{
    public static readonly List<(DialogType type, float time)> Shown = new();

    private static readonly DialogType[] Kinds = { DialogType.Promote, DialogType.Victory, DialogType.Defeat, DialogType.Draw };

    public static void Install()
    {
        Shown.Clear();
        foreach (DialogType kind in Kinds)
        {
            DialogType k = kind;
            BuilderRegistry.Register("Prefabs/Dialog/" + k + "Dialog", () =>
            {
                SceneObject o = new(k + "Dialog");
                o.AddComponent(new ProbeDialog { Kind = k });
                return o;
            });
        }
        // The real setup: a new single-player game starts from its play button.
        OpeningTemplate.Register();
        ShareEvent.OnDialogShow += d =>
        {
            if (d is ProbeDialog probe)
            {
                Shown.Add((probe.Kind, Time.FrameTime));
            }
        };
        ShareEvent.OnAfterChessMove += () => lastMoveTime = Time.FrameTime;
    }

    private static float lastMoveTime;

    /// <summary>Steps on until the next popup shows; it must be of the kind and come 1 s after the last move.</summary>
    public static void AssertShownAfterMove(DialogType kind)
    {
        int count = Shown.Count;
        Assert.True(GameHarness.Host.StepUntilWithin(() => Shown.Count > count, 2f), "No popup showed");
        Assert.Equal(kind, Shown[^1].type);
        float delay = Shown[^1].time - lastMoveTime;
        Assert.InRange(delay, 1f, 1.05f);
    }

    public static DialogType Last => Shown[^1].type;

    /// <summary>Presses the play button of the single-player setup when it is open; true when it was.</summary>
    public static bool PlaySetup()
    {
        OpeningDialog? setup = World.FindFirst<OpeningDialog>();
        if (setup == null)
        {
            return false;
        }

        setup.OnPlayBtnClick();
        return true;
    }

    private sealed class ProbeDialog : Dialog
    {
        public DialogType Kind { get; set; }
    }
}
