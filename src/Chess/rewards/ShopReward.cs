using System.Collections;
using System.Numerics;
using Chess.Foundation;
using Chess.Game;
using Platform.Assets;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Rewards;

/// <summary>The shop's strip: four nodes, the flag of the videos watched since the last box, and the box.</summary>
public class ShopReward : Component
{
    public const float NodeGap = 75f;
    public const float FlagY = 40f;
    public const float StepSeconds = 0.5f;
    public const float LidRise = 30f;
    public const float LidSeconds = 1f;
    public const float LidBack = 2f;

    public Image? bar;
    public RectTransform? flag;
    public RectTransform? box;
    public Image? boxTop;
    public Image[] nodes = [];

    /// <summary>[0] a reached node, [1] a node still ahead.</summary>
    public Sprite?[] sprites = [];
    public Sequence? sequence;

    /// <summary>The flag's place for a count: -150, -75, 0, 75 for 1 to 4.</summary>
    public static float FlagX(int count) => Math.Clamp(count - 3, -2, 1) * NodeGap;

    /// <summary>The strip as the saved count has it.</summary>
    public void Refresh()
    {
        int c = GameData.ShopRewardCount;
        if (flag != null)
        {
            Tweens.Kill(flag.Transform);
            flag.Owner.SetActive(c > 0);
            flag.AnchoredPosition = new Vector2(FlagX(c), FlagY);
            flag.Transform.LocalScale = Vector3.One;
        }

        if (bar != null)
        {
            Tweens.Kill(bar);
            bar.FillAmount = c > 0 ? (c - 1) * 0.25f : 0f;
        }

        SetNodes(c);
        if (boxTop != null)
        {
            Tweens.Kill(boxTop.Transform);
            Tweens.Kill(boxTop);
            boxTop.Transform.LocalPosition = Vector3.Zero;
            boxTop.Color = Color.White;
        }

        if (box != null)
        {
            box.Transform.LocalScale = Vector3.One;
            ChessTool.Jelly(box.Transform, ref sequence);
        }
    }

    /// <summary>One video further: the flag and the bar move on; at the box the flag shrinks away and the bar empties.</summary>
    public void OnRewardFinish()
    {
        int c = GameData.ShopRewardCount;
        if (flag != null)
        {
            RectTransform f = flag;
            Tweens.Kill(f.Transform);
            f.AnchorPosXTo(Math.Clamp(c - 2, -2, 1) * NodeGap, StepSeconds);
        }

        if (bar == null)
        {
            AfterStep();
            return;
        }

        Tweens.Kill(bar);
        bar.FillTo(c * 0.25f, StepSeconds).SetTarget(bar).OnComplete(AfterStep);
    }

    /// <summary>The lid rises and fades; the callback (the box's delivery) runs after a second, the lid is back two seconds later.</summary>
    public IEnumerator OpenBoxAnim(Action? callback)
    {
        if (boxTop != null)
        {
            Transform lid = boxTop.Transform;
            Tweens.Kill(lid);
            Tweens.Kill(boxTop);
            lid.MoveLocalYTo(LidRise, LidSeconds);
            boxTop.FadeTo(0f, LidSeconds).SetTarget(boxTop);
        }

        yield return Wait.Seconds(LidSeconds);
        callback?.Invoke();
        yield return Wait.Seconds(LidBack);
        if (boxTop != null)
        {
            Tweens.Kill(boxTop.Transform);
            Tweens.Kill(boxTop);
            boxTop.Transform.LocalPosition = Vector3.Zero;
            boxTop.Color = Color.White;
        }
    }

    private void AfterStep()
    {
        int count = GameData.ShopRewardCount;
        if (flag != null)
        {
            RectTransform f = flag;
            if (count == 0)
            {
                f.Transform.ScaleTo(new Vector3(0f, 0f, 1f), 0.3f).OnComplete(() => f.Owner.SetActive(false));
                if (bar != null)
                {
                    bar.FillAmount = 0f;
                }
            }
            else if (count == 1)
            {
                f.Owner.SetActive(true);
                f.Transform.LocalScale = new Vector3(0f, 0f, 1f);
                f.Transform.ScaleTo(Vector3.One, 0.3f);
            }
        }

        SetNodes(count);
    }

    private void SetNodes(int count)
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            int s = i < count ? 0 : 1;
            if (s < sprites.Length)
            {
                nodes[i].Sprite = sprites[s];
            }
        }
    }
}
