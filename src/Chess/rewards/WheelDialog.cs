using System.Collections;
using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Assets;
using Chess.Foundation.Dialogs;
using Chess.Game;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>
/// The lucky wheel: one free spin a day (the day's sign-in), more for a video with an hour's
/// cooldown each; a spin lands on one of four prizes, paid at once and doubled by another video.
/// </summary>
public class WheelDialog : Dialog
{
    public const float TurnSeconds = 2f;
    public const float PrizeDelay = 3f;
    public const float PointerSwing = 15f;
    public const float SectorDegrees = 45f;
    public const float DeliveryWait = 0.5f;

    /// <summary>The start-up offer was made in this run.</summary>
    public static bool haveOpen;

    public RectTransform? wheelRt;
    public Image? frameRt;
    public RectTransform? pointerRt;
    public SceneObject? wheelPanel;
    public SceneObject? rewardPanel;

    /// <summary>The pointer's swing back to rest.</summary>
    public EaseCurve curve = new((0f, 0f), (0.25f, 1.35f), (0.5f, 0.8f), (0.75f, 1.08f), (1f, 1f));

    public Button? spinRt;
    public SceneObject? spinAD;
    public Image? icon;
    public Image? hintNum;
    public Image? undoNum;
    public PropCount? hintCount;
    public PropCount? undoCount;
    public FlyIcon? flyIcon;
    public Text? time;
    public SceneObject? countDown;

    /// <summary>The line under the title, and the one that takes its place while the cooldown runs.</summary>
    public SceneObject? spinLine;
    public SceneObject? countDownLine;
    public Sprite?[] sprites = [];
    public Sprite?[] numSprites = [];
    public Sequence? sequence;

    /// <summary>The prize kind 0..3 of the last spin.</summary>
    public int type;

    private readonly RunningRoutines running = new();
    private Routine? cooldown;

    /// <summary>Undos (and as many hints) of a prize kind.</summary>
    public static int UnitsPerKind(int kind) => kind + 1;

    /// <summary>The prize kind of a draw from 0 to 19: 10 : 6 : 3 : 1.</summary>
    public static int Kind(int b) => b switch
    {
        < 10 => 0,
        < 16 => 1,
        < 19 => 2,
        _ => 3,
    };

    /// <summary>The start-up offer: the wheel once a run on a day without sign-in, unless the calendar is the bonus.</summary>
    public static bool Open()
    {
        if (Store.GetInt("BonusTestUser") != 1 && !haveOpen && GameData.IsNewSignDay)
        {
            haveOpen = true;
            DialogManager.Instance?.Show(DialogType.Wheel, 0.1f);
            return true;
        }

        return false;
    }

    internal static void ResetForTests() => haveOpen = false;

    public override void Show() => FadeShow();

    public override void Hide() => FadeHide();

    public override void SetDialogPos(Vector2 pos)
    {
        if (wheelPanel != null)
        {
            SetLowerLeftOffset(RectTransform.Of(wheelPanel), pos);
        }
    }

    public void AfterDialogShow()
    {
    }

    public void AfterDialogHide()
    {
    }

    public void ShowWheel()
    {
        spinAD?.SetActive(!GameData.IsNewSignDay);
        wheelPanel?.SetActive(true);
        rewardPanel?.SetActive(false);
        if (pointerRt != null)
        {
            RectTransform pointer = pointerRt;
            Tweens.Kill(pointer.Transform);
            pointer.Rotation = Rand.Range(0, 2) == 0 ? PointerSwing : -PointerSwing;
            Tweens.To(() => pointer.Rotation, v => pointer.Rotation = v, 0f, 1f).SetEase(curve).SetDelay(0.3f).SetTarget(pointer.Transform);
        }

        if (frameRt != null)
        {
            frameRt.Owner.SetActive(false);
            frameRt.Transform.LocalScale = Vector3.One;
        }

        if (GameData.WheelLimit - Clock.Now <= TimeSpan.Zero)
        {
            if (spinRt != null)
            {
                ChessTool.Jelly(spinRt.Transform, ref sequence);
            }
        }
        else
        {
            CountDown(true);
        }
    }

    /// <summary>Shows or hides the cooldown: the cover on the spin button and its line in place of the hint.</summary>
    private void CountDown(bool on)
    {
        countDown?.SetActive(on);
        countDownLine?.SetActive(on);
        spinLine?.SetActive(!on);
    }

    /// <summary>The prize view: the prize's picture with its amounts beside the hint and undo.</summary>
    public void ShowReward()
    {
        SoundManager.Instance?.PlayUIAudio("wheelBonus");
        wheelPanel?.SetActive(false);
        rewardPanel?.SetActive(true);
        SetPicture(icon, sprites);
        SetPicture(hintNum, numSprites);
        SetPicture(undoNum, numSprites);
    }

    public void RefreshProp()
    {
        hintCount?.Refresh();
        undoCount?.Refresh();
    }

    public void OnSpinBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        if (GameData.IsNewSignDay)
        {
            Begin(RotateWheel());
            GameData.Sigin();
            return;
        }

        // The purpose is stored even when no video is ready.
        AdManager.rewardType = RewardType.WheelSpin;
        AdManager.ShowRewardFor(RewardType.WheelSpin);
    }

    public void OnReceiveBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            Begin(Collect(false));
        }
    }

    public void OnDoubleBtnClick()
    {
        if (ShareClass.closeIO)
        {
            return;
        }

        // The purpose is stored even when no video is ready.
        AdManager.rewardType = RewardType.WheelDouble;
        AdManager.ShowRewardFor(RewardType.WheelDouble);
    }

    /// <summary>Back, by key or button: the prize is already paid, so leaving loses nothing.</summary>
    public void OnBackBtnClick()
    {
        if (!ShareClass.closeIO)
        {
            Hide();
        }
    }

    public void OnRewardFinish()
    {
        switch (AdManager.rewardType)
        {
            case RewardType.WheelSpin:
                GameData.WheelLimit = Clock.Now.AddHours(1);
                ShareEvent.WheelCountDown();
                Begin(RotateWheel());
                break;
            case RewardType.WheelDouble:
                // The second half of a doubled prize is paid with its video.
                Pay(type);
                Begin(Collect(true));
                break;
        }
    }

    /// <summary>A spin: the prize is drawn and paid at once, the wheel turns onto it, the prize view follows.</summary>
    public IEnumerator RotateWheel()
    {
        SoundManager.Instance?.PlayUIAudio("wheel");
        ShareClass.closeIO = true;
        bool done = false;
        try
        {
            float a = (((wheelRt?.Rotation ?? 0f) % 360f) + 360f) % 360f;
            int r = Rand.Range(5, 40);
            int b = Rand.Range(0, 20);
            type = Kind(b);
            Pay(type);
            sequence?.Pause();
            if (spinRt != null)
            {
                spinRt.Transform.LocalScale = Vector3.One;
            }

            if (frameRt != null)
            {
                frameRt.Transform.LocalScale = Vector3.One;
            }

            if (wheelRt != null)
            {
                RectTransform wheel = wheelRt;
                float z = r + (360f - a) + ((type * SectorDegrees) + 3600f);
                Tweens.Kill(wheel.Transform);
                Tweens.To(() => wheel.Rotation, v => wheel.Rotation = v, wheel.Rotation + z, TurnSeconds)
                    .SetEase(Ease.InOutCirc).SetTarget(wheel.Transform)
                    .OnComplete(() =>
                    {
                        if (frameRt != null)
                        {
                            frameRt.Owner.SetActive(true);
                            RectTransform.Of(frameRt.Owner).Rotation = r - 22.5f;
                        }
                    });
            }

            yield return Wait.Seconds(PrizeDelay);
            done = true;
            ShareClass.closeIO = false;
            ShowReward();
        }
        finally
        {
            if (!done)
            {
                ShareClass.closeIO = false;
            }
        }
    }

    /// <summary>The delivery of the prize: undo, hint, undo ... from the prize picture into the counters.</summary>
    public IEnumerator Collect(bool reward)
    {
        int perKind = UnitsPerKind(type) * (reward ? 2 : 1);
        int n = perKind * 2;
        RewardDelivery d = new(hintCount!, undoCount!, perKind, perKind) { onLast = ShowWheel };
        d.Begin();
        try
        {
            yield return Wait.Seconds(DeliveryWait);
            Vector3 from = icon != null ? icon.Transform.Position : Transform.Position;
            for (int i = 0; i < n; i++)
            {
                int k = i % 2;
                FlyIcon fly = flyIcon!.Spawn(Owner);
                fly.Init(k, from, rand: true);
                fly.Fly((k == 1 ? hintCount! : undoCount!).Target, (float)i / n, () => d.Land(k));
            }

            yield return Wait.Until(() => d.Over);
        }
        finally
        {
            d.Abort();
        }
    }

    /// <summary>The cooldown on the spin button, once a second.</summary>
    public IEnumerator RunTime()
    {
        while (true)
        {
            TimeSpan d = GameData.WheelLimit - Clock.Now;
            if (d <= TimeSpan.Zero && countDown is { ActiveSelf: true })
            {
                CountDown(false);
                if (spinRt != null)
                {
                    ChessTool.Jelly(spinRt.Transform, ref sequence);
                }
            }

            if (time != null)
            {
                TimeSpan shown = d > TimeSpan.Zero ? d : TimeSpan.Zero;
                time.Value = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)shown.TotalMinutes, shown.Seconds);
            }

            yield return Wait.Seconds(1f);
        }
    }

    protected override void OnDialgShow()
    {
        StopRunning();
        ShowWheel();
        RefreshProp();
        if (frameRt != null)
        {
            Image frame = frameRt;
            Tweens.Kill(frame);
            frame.Color = frame.Color with { A = 1f };
            frame.FadeTo(0f, 0.5f).SetLoops(-1, LoopMode.Restart).SetTarget(frame);
        }

        if (wheelRt != null)
        {
            Tweens.Kill(wheelRt.Transform);
            wheelRt.Rotation = 0f;
        }

        hintCount?.Park();
        undoCount?.Park();
        cooldown?.Stop();
        cooldown = StartRoutine(RunTime());
        ShareEvent.OnRewardFinish += OnRewardFinish;
    }

    protected override void OnDialogHide() => ShareEvent.OnRewardFinish -= OnRewardFinish;

    private static void Pay(int kind)
    {
        int units = UnitsPerKind(kind);
        GameData.Undo += units;
        GameData.Hint += units;
    }

    private void SetPicture(Image? image, Sprite?[] list)
    {
        if (image != null && type >= 0 && type < list.Length)
        {
            image.Sprite = list[type];
            if (image.Sprite != null)
            {
                image.SetNativeSize();
            }
        }
    }

    private void Begin(IEnumerator routine) => running.Begin(this, routine);

    private void StopRunning() => running.StopAll();
}
