/*
 * Follows the shop's video reward from the tap to the last icon landing. The stored counts in
 * GameData rise as soon as the video pays, while the counters on screen catch up one landing at a
 * time, and ShareClass.closeIO blocks input for part of that time. The tests compare these three
 * along the timeline, including when the shop is closed or destroyed on the way. The base class
 * starts both stored counts at 5.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Rewards;
using Platform.Assets;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Rewards;

public sealed class ShopDialogTests : PopupTest
{
    /// <summary>
    /// The flag moves 75 units per video from -150, and the bar fills by a quarter from the second
    /// one: a count of 3 gives -150 + 2 * 75 = 0 and 2 / 4 = 0.5. At zero the flag is hidden, so
    /// its position is not checked.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f, 0f)]
    [InlineData(1, true, -150f, 0f)]
    [InlineData(2, true, -75f, 0.25f)]
    [InlineData(3, true, 0f, 0.5f)]
    [InlineData(4, true, 75f, 0.75f)]
    public void The_strip_shows_the_saved_count(int count, bool flag, float x, float fill)
    {
        GameData.ShopRewardCount = count;
        ShopDialog shop = Open<ShopDialog>(DialogType.Shop);
        ShopReward strip = shop.sr!;
        Assert.Equal(flag, strip.flag!.Owner.ActiveSelf);
        if (flag)
        {
            Assert.Equal(x, strip.flag.AnchoredPosition.X, 3);
            Assert.Equal(ShopReward.FlagY, strip.flag.AnchoredPosition.Y, 3);
        }

        Assert.Equal(fill, strip.bar!.FillAmount, 3);
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i < count ? strip.sprites[0] : strip.sprites[1]), strip.nodes.Select(n => n.Sprite));
    }

    [Fact]
    public void The_first_video_pays_an_undo_then_a_hint_and_pops_the_flag_up()
    {
        ShopDialog shop = Open<ShopDialog>(DialogType.Shop);
        shop.OnRewardBtnClick();
        Host.Step(2);
        // Already stored, while the counters still show 5 and 5 with the icons on their way.
        Assert.Equal((6, 6), (GameData.Hint, GameData.Undo));
        Assert.Equal(1, GameData.ShopRewardCount);
        List<(int Hint, int Undo)> shown = ShownUntilStill(shop.hintCount!, shop.undoCount!);
        Assert.Equal([(5, 5), (5, 6), (6, 6)], shown);
        Assert.True(shop.sr!.flag!.Owner.ActiveSelf);
        Assert.Equal(-150f, shop.sr.flag.AnchoredPosition.X, 3);
        Assert.Equal(0f, shop.sr.bar!.FillAmount, 3);
        Assert.Same(shop.sr.sprites[0], shop.sr.nodes[0].Sprite);
    }

    [Fact]
    public void The_fifth_video_keeps_its_timeline_and_pays_the_box_with_it()
    {
        // One short of the box: the next video pays its usual one of each plus five of each from
        // the box, 5 + 1 + 5 = 11, and the count returns to 0.
        GameData.ShopRewardCount = 4;
        ShopDialog shop = Open<ShopDialog>(DialogType.Shop);
        Image lid = shop.sr!.boxTop!;
        Ads.RewardReady = true;
        shop.OnRewardBtnClick();
        Host.Step();
        // Later times are measured from this frame, the first one stepped after the tap.
        float t0 = Time.FrameTime;
        Host.Step();
        Assert.Equal((11, 11), (GameData.Hint, GameData.Undo));
        Assert.Equal(0, GameData.ShopRewardCount);

        var undoAt = new List<float>();
        var hintAt = new List<float>();
        float closeIOClearAt = -1f, lidBackAt = -1f;
        int undo = Number(shop.undoCount!), hint = Number(shop.hintCount!);
        Assert.Equal((5, 5), (hint, undo));
        for (int i = 0; i < 5 * 60; i++)
        {
            Host.Step();
            float t = Time.FrameTime - t0;
            // Two landings in one frame would be noted as a single rise, so the six entries
            // expected between 5 and 11 also prove that the landings stay apart.
            if (Number(shop.undoCount!) > undo)
            {
                undoAt.Add(t);
            }

            if (Number(shop.hintCount!) > hint)
            {
                hintAt.Add(t);
            }

            (undo, hint) = (Number(shop.undoCount!), Number(shop.hintCount!));
            if (closeIOClearAt < 0 && !ShareClass.closeIO)
            {
                closeIOClearAt = t;
            }

            // The time condition keeps a lid that is opaque early in the run from being taken for
            // one that has come back.
            if (lidBackAt < 0 && t > 1.5f && lid.Color.A > 0.99f)
            {
                lidBackAt = t;
            }
        }

        const float frame = 1f / 60f;
        Assert.Equal(6, undoAt.Count);
        Assert.Equal(6, hintAt.Count);
        // Each moment may come one frame early or two late: 1.8 s accepts about 1.783 to 1.833.
        Assert.InRange(undoAt[0], 1.8f - frame, 1.8f + (2 * frame));
        Assert.InRange(hintAt[0], 2.3f - frame, 2.3f + (2 * frame));
        // Input is freed with the video's own hint at 2.3 s, not with the last box icon at 3.4 s,
        // so the player can act while the box is still paying out.
        Assert.InRange(closeIOClearAt, 2.3f - frame, 2.3f + (2 * frame));
        Assert.InRange(undoAt[1], 2.5f - frame, 2.5f + (2 * frame));
        Assert.InRange(hintAt[^1], 3.4f - frame, 3.4f + (2 * frame));
        Assert.InRange(lidBackAt, 3f - frame, 3f + (2 * frame));
        Assert.Equal((11, 11), (hint, undo));
        Assert.False(ShareClass.closeIO);
        Assert.False(shop.sr.flag!.Owner.ActiveSelf);
        Assert.Equal(0f, shop.sr.bar!.FillAmount, 3);
    }

    [Fact]
    public void The_shop_closed_at_two_point_four_seconds_leaves_the_counts_whole_and_the_input_free()
    {
        GameData.ShopRewardCount = 4;
        ShopDialog shop = Open<ShopDialog>(DialogType.Shop);
        shop.OnRewardBtnClick();
        Host.Step();
        // Falls between the unlocking at 2.3 s and the first box landing at 2.5 s, so the shop
        // closes with box icons still outstanding.
        Host.StepSeconds(2.4f);
        Assert.False(ShareClass.closeIO);
        shop.OnCloseBtnClick();
        Host.StepSeconds(0.5f);
        Assert.False(shop.Owner.ActiveSelf);
        Assert.False(ShareClass.closeIO);
        Host.StepSeconds(2f);
        Assert.False(ShareClass.closeIO);
        Assert.Equal((11, 11), (GameData.Hint, GameData.Undo));

        // Open again: the counters start unused, at the stored counts.
        Open<ShopDialog>(DialogType.Shop);
        // Uses left over from the interrupted delivery would keep the counter from sliding out
        // later.
        Assert.Equal(0, shop.hintCount!.showCount);
        Assert.Equal((11, 11), (Number(shop.hintCount), Number(shop.undoCount!)));
    }

    [Fact]
    public void Other_videos_and_a_missing_video_change_nothing_and_a_destroyed_shop_frees_the_input()
    {
        ShopDialog shop = Open<ShopDialog>(DialogType.Shop);
        // The finish event is shared by every kind of video; the shop must ignore one whose reward
        // type is not its own.
        AdManager.rewardType = RewardType.Hint;
        ShareEvent.RewardFinish();
        Assert.Equal(0, GameData.ShopRewardCount);
        Ads.RewardReady = false;
        shop.OnRewardBtnClick();
        Assert.Equal(["No ads available"], Tips);

        Ads.RewardReady = true;
        shop.OnRewardBtnClick();
        // The first icon lands at 1.8 s, so the scene is destroyed while closeIO is held and
        // nothing has reached a counter. The counts are whole because they were stored at payment.
        Host.StepSeconds(1f);
        DestroyScene();
        Assert.False(ShareClass.closeIO);
        Assert.Equal((6, 6), (GameData.Hint, GameData.Undo));
    }
}
