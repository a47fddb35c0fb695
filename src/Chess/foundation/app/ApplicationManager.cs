using System.Collections;
using System.Runtime.CompilerServices;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Game;
using Platform.Host.Windowing;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;

namespace Chess.Foundation.App;

/// <summary>
/// The app's one persistent per-frame pump: it turns the ad service's reward flags into events,
/// runs the due delayed calls, hands the engine's reply to the game and routes the back key. Around
/// it sit the small services that talk to the device or the network.
/// </summary>
public partial class ApplicationManager : MonoSingleton<ApplicationManager>
{
    public const string ScreenShotName = "ScreenShot.png";

    /// <summary>The primary pointer is held.</summary>
    public static bool press;

    /// <summary>A rewarded video ended with its reward; set on the ad service's thread.</summary>
    public static bool rewardFinish;

    /// <summary>A rewarded video finished loading; set on the ad service's thread.</summary>
    public static bool rewardLoaded;

    public Action? beforeScreenShot;
    public Action? afterScreenShot;
    public Action? afterScreenShotFileCreate;

    /// <summary>The engine watchdog started last.</summary>
    public Routine? AIRequestCountdown;

    /// <summary>The watchdog phase: 10 until the first report, then 15, then 20.</summary>
    public int time = 10;

    private readonly Wait wait10 = Wait.Seconds(10f);
    private readonly Wait wait5 = Wait.Seconds(5f);
    private FrameHook? loopHook;
    private FrameHook? flushHook;

    /// <summary>Tells the engine watchdog a search command was sent.</summary>
    public void Request()
    {
        time = 10;
        AIRequestCountdown = StartRoutine(AIRequestWatchdog());
    }

    /// <summary>The engine replied: stop the watchdog and count the success.</summary>
    public void Response()
    {
        StopRoutine(AIRequestCountdown);
        int count = GameData.AIRequestSucceedCount + 1;
        if (count >= 50)
        {
            GameData.AIRequestSucceedCount = 0;
            AnalyticsManager.AINotResponse("AINotResponse" + time.ToString(System.Globalization.CultureInfo.InvariantCulture), true);
        }
        else
        {
            GameData.AIRequestSucceedCount = count;
        }
    }

    /// <summary>One step of the frame loop, before any component's per-frame call.</summary>
    internal void Step()
    {
        if (TakeFlag(ref rewardFinish))
        {
            ShareEvent.RewardFinish();
        }

        if (TakeFlag(ref rewardLoaded))
        {
            ShareEvent.RewardLoadSuccess();
        }

        InvokeManager.Instance.Tiktok();
        StoreNotice.ShowPending();

        int move = Interlocked.Exchange(ref AI.move, -1);
        if (move != -1)
        {
            Response();
            ShareEvent.TarrowickReturn(move);
        }

        if (Input.PointerDown)
        {
            press = true;
        }

        if (Input.PointerUp)
        {
            press = false;
        }

        // While a full-window ad is up the back key is the ad screen's, not the game's.
        if (Input.BackPressed && !ShareClass.closeIO && !ShareClass.AIThinking && !StandInAdService.Shared.IsPresenting)
        {
            DialogManager? dialogs = DialogManager.Find();
            if (dialogs == null || !dialogs.OnESCBtnClick())
            {
                SceneManager.Instance?.OnESCBtnClick();
            }
        }
    }

    protected override void OnCreate()
    {
        loopHook = Frame.AddHook(FramePhase.AppLoop, Step);

        // Every frame that wrote a setting ends with the store's write under way.
        flushHook = Frame.AddHook(FramePhase.AfterFrame, Store.FlushAfterFrame);

        // A game in play left by a run that ended without closing becomes the saved game.
        GameInPlay.Recover();
        StoreNotice.Start();
        MemoryProbe.Extra ??= () =>
        {
            int handlers = 0;
            foreach (System.Reflection.FieldInfo f in typeof(ShareEvent).GetFields())
            {
                handlers += (f.GetValue(null) as Delegate)?.GetInvocationList().Length ?? 0;
            }

            return "handlers " + handlers + " calls " + InvokeManager.callList.Count;
        };
        MemoryProbe.InstallIfAsked();
        Window.OrientationMessage += OnConfigurationChanged;
    }

    protected override void OnDestroy()
    {
        if (loopHook != null)
        {
            Frame.RemoveHook(loopHook);
            loopHook = null;
        }

        if (flushHook != null)
        {
            Frame.RemoveHook(flushHook);
            flushHook = null;
        }

        Window.OrientationMessage -= OnConfigurationChanged;
    }

    protected override void OnPause(bool paused)
    {
        AdManager.Instance?.ApplicationPause(paused);
    }

    private static bool TakeFlag(ref bool flag) =>
        Interlocked.Exchange(ref Unsafe.As<bool, byte>(ref flag), 0) != 0;

    private IEnumerator AIRequestWatchdog()
    {
        yield return wait10;
        AnalyticsManager.AINotResponse("AINotResponse10", false);
        time = 15;
        yield return wait5;
        AnalyticsManager.AINotResponse("AINotResponse15", false);
        time = 20;
        yield return wait5;
        AnalyticsManager.AINotResponse("AINotResponse20", false);
    }
}
