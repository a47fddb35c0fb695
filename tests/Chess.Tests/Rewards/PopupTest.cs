using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.App;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Rewards;
using Chess.Templates;
using Chess.Tests.Views;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Rewards;

/// <summary>
/// Base of the reward popup tests: the frame loop, the ad layer over a bridge whose video is ready
/// (or not) and pays at once, the popup layer of a portrait screen, the day's tasks of the test table.
/// </summary>
public abstract class PopupTest : RewardsTest
{
    protected PopupTest()
    {
        Screen.SetSize(540, 960);
        ScreenManager.view = true;
        _ = ApplicationManager.Instance;
        AdManager.Instance!.Init(Ads);
        Dialogs = DialogLayerTemplate.Build();
        Dialogs.Owner.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0.5f;
        ShareEvent.OnGameTip += Tips.Add;
        GameData.Hint = 5;
        GameData.Undo = 5;
        Host.Step();
    }

    protected DialogManager Dialogs { get; }

    protected ViewsAdClient Ads { get; } = new() { RewardReady = true };

    protected List<string> Tips { get; } = [];

    public override void Dispose()
    {
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        base.Dispose();
    }

    protected T Open<T>(DialogType type)
        where T : Dialog
    {
        Dialogs.Show(type);
        Host.StepSeconds(0.4f);
        return Assert.IsType<T>(Dialogs.CurrentDialog);
    }

    /// <summary>Every frame until no delivery holds the lock and no icon flies, the counters' numbers as shown.</summary>
    protected List<(int Hint, int Undo)> ShownUntilStill(PropCount hint, PropCount undo, float seconds = 10f)
    {
        var shown = new List<(int, int)> { (Number(hint), Number(undo)) };
        for (int i = 0; i < seconds * 60f && !RewardScript.Still(); i++)
        {
            Host.Step();
            (int, int) now = (Number(hint), Number(undo));
            if (now != shown[^1])
            {
                shown.Add(now);
            }
        }

        return shown;
    }

    protected static int Number(PropCount counter) => int.Parse(counter.count!.Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A tap on the centre of the object, as a finger would give it.</summary>
    protected void Tap(Component target)
    {
        Vector2 p = RectTransform.Of(target.Owner).ScreenCenter;
        Host.Script.Click(p);
        Host.Step(3);
    }

    /// <summary>The popup's scene goes away mid-flight (a scene load destroys the popup layer).</summary>
    protected void DestroyScene()
    {
        Dialogs.Owner.Destroy();
        Host.Step(2);
    }

    protected int IconsInFlight() => World.FindAll<FlyIcon>().Count(f => f.Owner.ActiveInHierarchy);
}
