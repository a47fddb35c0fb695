using System.Globalization;
using System.Numerics;
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Analytics;
using Chess.Foundation.Localization;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Game.PlayScene;

/// <summary>The hint or the undo button: a stored unit is spent, or a rewarded video pays for it.</summary>
public class PropButton : Component
{
    /// <summary>True while a hint is on show; the board-refresh raiser clears it.</summary>
    public static bool hinting;

    public bool hint = true;
    public Image? ad;
    public SceneObject? count;
    public Text? countText;
    public SceneObject? mask;
    public Sprite?[] sprites = new Sprite?[2];

    private Sequence? bounce;

    // The badge's own scale, which the bounce comes back to: a smaller button's badge keeps its size by it.
    private Vector3? badgeScale;

    private static int RewardTestUser => Store.GetInt("RewardTestUser", 0);

    private static string Tip(string key) => LanguageService.Instance.GetStringByKey(key, "Not Found");

    private static bool Blocked => ShareClass.closeIO || ShareClass.gameOver || ShareClass.AIThinking;

    protected override void OnEnable()
    {
        if (ad != null)
        {
            int i = Math.Clamp(RewardTestUser, 0, sprites.Length - 1);
            ad.Sprite = sprites[i];
            if (ad.Sprite != null)
            {
                ad.SetNativeSize();
            }
        }

        ShareEvent.OnTarrowickReturn += OnTarrowickReturn;
        ShareEvent.OnHintRefused += OnHintRefused;
        int n;
        if (hint)
        {
            ShareEvent.OnHintCountChange += OnCountChange;
            ShareEvent.OnRewardFinish += OnRewardFinish;
            ShareEvent.OnHintCountAdd += OnCountAdd;
            n = GameData.Hint;
        }
        else
        {
            ShareEvent.OnUndoCountChange += OnCountChange;
            ShareEvent.OnUndoCountAdd += OnCountAdd;
            n = GameData.Undo;
        }

        OnCountChange(n);
    }

    protected override void OnDisable()
    {
        ShareEvent.OnTarrowickReturn -= OnTarrowickReturn;
        ShareEvent.OnHintRefused -= OnHintRefused;
        ShareEvent.OnHintCountChange -= OnCountChange;
        ShareEvent.OnRewardFinish -= OnRewardFinish;
        ShareEvent.OnHintCountAdd -= OnCountAdd;
        ShareEvent.OnUndoCountChange -= OnCountChange;
        ShareEvent.OnUndoCountAdd -= OnCountAdd;
    }

    public void OnBtnClick()
    {
        if (hint)
        {
            OnHintBtnClick();
        }
        else
        {
            OnUndoBtnClick();
        }
    }

    public void OnHintBtnClick()
    {
        if (Blocked)
        {
            return;
        }

        if (hinting)
        {
            ShareEvent.GameTip(Tip("The hint has been displayed."));
        }
        else if (GameData.Hint >= 1)
        {
            GameData.Hint -= 1;
            mask?.SetActive(true);
            AI.Instance.SendHint();
        }
        else
        {
            AdManager.ShowRewardFor(RewardType.Hint, () => AnalyticsManager.NewRewardAds("gamehint"));
        }
    }

    public void OnUndoBtnClick()
    {
        if (Blocked)
        {
            return;
        }

        bool nothing = ArchiveManager.Instance.CantUndo();
        if (GameData.Undo >= 1)
        {
            if (!nothing)
            {
                GameData.Undo -= 1;
                AdManager.rewardType = RewardType.Undo;
                ShareEvent.RewardFinish();
            }
            else
            {
                ShareEvent.GameTip(Tip("No need to undo."));
            }

            return;
        }

        // With no video ready the tip says so, whether or not there is a move to take back.
        if (AdManager.Instance?.IsRewardCache == true && RewardTestUser != 1 && nothing)
        {
            ShareEvent.GameTip(Tip("No need to undo."));
        }
        else
        {
            AdManager.ShowRewardFor(RewardType.Undo, () => AnalyticsManager.NewRewardAds("gameundo"));
        }
    }

    public void OnCountChange(int n)
    {
        if (n <= 0)
        {
            count?.SetActive(false);
            ad?.Owner.SetActive(true);
            return;
        }

        ad?.Owner.SetActive(false);
        count?.SetActive(true);
        if (countText != null)
        {
            countText.Value = n.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnCountAdd(int added)
    {
        GameSounds.PlayOneShoot("getItem");
        if (count == null)
        {
            return;
        }

        Transform t = count.Transform;
        bounce?.Kill();
        Vector3 rest = badgeScale ??= t.LocalScale;
        bounce = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(ScaleTo(t, rest * new Vector3(0.9f, 1.1f, 1f)))
            .Append(ScaleTo(t, rest * new Vector3(1.1f, 0.9f, 1f)))
            .Append(ScaleTo(t, rest * new Vector3(0.9f, 1.1f, 1f)))
            .Append(ScaleTo(t, rest));
    }

    /// <summary>
    /// A video paid for a hint: the mask shows while it is computed. The engine's reward handler,
    /// wired by the scene's controller before the buttons, has already asked; a refused request
    /// is not waited for.
    /// </summary>
    public void OnRewardFinish()
    {
        if (AdManager.rewardType == RewardType.Hint && RewardTestUser != 1 && AI.isHint && ShareClass.AIThinking)
        {
            mask?.SetActive(true);
        }
    }

    /// <summary>The engine refused the hint request: no answer will come to hide the mask.</summary>
    public void OnHintRefused()
    {
        if (hint)
        {
            mask?.SetActive(false);
        }
    }

    public void OnTarrowickReturn(int move)
    {
        if (AI.isHint)
        {
            mask?.SetActive(false);
        }
    }

    private static Tween ScaleTo(Transform t, Vector3 end) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, 0.1f).SetTarget(t);
}
