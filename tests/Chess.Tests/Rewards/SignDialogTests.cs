/*
 * Covers the daily sign-in popup: which card is today's, what a day pays, how the icons reach the
 * counters and how the cards are laid out. Receiving pays at once, while doubling goes through a
 * video first; both store the counts and move SigninDay on before any icon lands, and the popup
 * closes after the last landing. The dialog holds a tall and a wide set of cards, chosen by
 * ScreenManager.view, and the layout tests measure both.
 */
using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Scenes;
using Chess.Rewards;
using Chess.Tests.Views;
using Platform.Assets;
using Platform.Runtime;
using Platform.Tweening;
using Platform.UI;

namespace Chess.Tests.Rewards;

public sealed class SignDialogTests : PopupTest
{
    /// <summary>
    /// Columns are the day's index, whether a video doubles it, and the hints and undos paid in
    /// total. The doubled rows carry the doubled amounts: the last day's 15 and 15 become 30 and
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 2)]
    [InlineData(1, false, 2, 0)]
    [InlineData(2, false, 2, 2)]
    [InlineData(3, false, 4, 4)]
    [InlineData(4, false, 6, 6)]
    [InlineData(5, false, 8, 8)]
    [InlineData(6, false, 15, 15)]
    [InlineData(0, true, 0, 4)]
    [InlineData(6, true, 30, 30)]
    public void A_day_pays_its_entries_signs_in_as_it_starts_and_closes_at_the_last_landing(int day, bool doubled, int hints, int undos)
    {
        GameData.SigninDay = day;
        SignDialog dialog = Open<SignDialog>(DialogType.Sign);
        Assert.Same(dialog.items2D[day], dialog.current);
        Assert.True(dialog.items2D[day].current!.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < day), dialog.items2D.Select(c => c.tickMask!.ActiveSelf));

        if (doubled)
        {
            dialog.OnDoubleBtnClick();
            // The video's payment comes through the frame loop, so it needs these steps; a plain
            // receive has stored everything by the time the call returns.
            Host.Step(2);
        }
        else
        {
            dialog.OnReceiveBtnClick();
        }

        Assert.Equal((5 + hints, 5 + undos), (GameData.Hint, GameData.Undo));
        Assert.False(GameData.IsNewSignDay);
        // The index wraps after the last card: (6 + 1) % 7 = 0.
        Assert.Equal((day + 1) % 7, GameData.SigninDay);
        Host.StepSeconds(0.55f);
        // Every icon is in the air by now and none has landed, one for each unit paid.
        Assert.Equal(hints + undos, IconsInFlight());

        List<(int Hint, int Undo)> shown = ShownUntilStill(dialog.hintCount!, dialog.undoCount!);
        Assert.Equal((5, 5), shown[0]);
        Assert.Equal((5 + hints, 5 + undos), shown[^1]);
        // The starting pair plus one entry per landing, so no two land in the same frame: day 2
        // pays 2 and 2 and gives 5 entries.
        Assert.Equal(1 + hints + undos, shown.Count);
        Assert.False(ShareClass.closeIO);
        Host.StepSeconds(0.4f);
        Assert.False(dialog.Owner.ActiveSelf);

        // The table itself is unchanged by a doubled day.
        Assert.Equal(doubled ? (hints + undos) / 2 : hints + undos, ShareClass.DailyReward[day].Count);
    }

    [Fact]
    public void The_seventh_day_doubled_flies_sixty_icons_a_sixtieth_apart_and_the_cycle_starts_again()
    {
        GameData.SigninDay = 6;
        SignDialog dialog = Open<SignDialog>(DialogType.Sign);
        dialog.OnDoubleBtnClick();
        Host.Step(2);
        Host.StepSeconds(0.55f);

        // The first icon lands 1.3 s after its start, then one every frame of a sixtieth of a second.
        Assert.True(Host.StepUntilWithin(() => Number(dialog.undoCount!) > 5, 2f));
        int frames = 0;
        int last = Number(dialog.undoCount!) + Number(dialog.hintCount!);
        while (!RewardScript.Still() && frames < 200)
        {
            Host.Step();
            frames++;
            int now = Number(dialog.undoCount!) + Number(dialog.hintCount!);
            // Frame times and landing times do not line up exactly, so a frame may see none or
            // two; a larger jump would mean that icons arrive in a bunch.
            Assert.InRange(now - last, 0, 2);
            last = now;
        }

        // One of the 60 icons has landed before the count starts, which leaves 59 landings at one
        // a frame, give or take a few.
        Assert.InRange(frames, 57, 62);
        Assert.Equal(0, GameData.SigninDay);
        Host.StepSeconds(0.4f);
        // The clock has to reach another day before the popup can offer the next card.
        Now = Now.AddDays(1);
        Open<SignDialog>(DialogType.Sign);
        // Checked on the earlier reference: the popup layer shows the same dialog object again, so
        // opening must refresh its cards.
        Assert.Same(dialog.items2D[0], dialog.current);
        Assert.All(dialog.items2D, c => Assert.False(c.tickMask!.ActiveSelf));
    }

    [Fact]
    public void A_signed_day_pays_nothing_more_and_no_video_leaves_the_day_unsigned()
    {
        Ads.RewardReady = false;
        SignDialog dialog = Open<SignDialog>(DialogType.Sign);
        dialog.OnDoubleBtnClick();
        Assert.Equal(["No ads available"], Tips);
        Assert.True(GameData.IsNewSignDay);
        // A missing video costs the player nothing: the popup stays open and the plain receive
        // below still works.
        Assert.True(dialog.Owner.ActiveSelf);

        dialog.OnReceiveBtnClick();
        // The icons have only just started, so the lock must be released by the destruction and
        // not by a landing. Day 0 pays two undos, hence 5 and 7.
        DestroyScene();
        Assert.False(ShareClass.closeIO);
        Assert.Equal((5, 7), (GameData.Hint, GameData.Undo));
        Assert.False(GameData.IsNewSignDay);

        // A second receive on the same day (say, the popup opened again) pays nothing.
        Dialog again = new SceneObject("Again").AddComponent<SignDialog>();
        ((SignDialog)again).OnReceiveBtnClick();
        Host.StepSeconds(1f);
        Assert.Equal((5, 7), (GameData.Hint, GameData.Undo));
    }

    [Fact]
    public void The_layout_follows_the_turn_of_the_device()
    {
        GameData.SigninDay = 2;
        SignDialog dialog = Open<SignDialog>(DialogType.Sign);
        Assert.True(dialog.panel2D!.ActiveSelf);
        // Set before the event is raised, because the dialog picks its panel from this flag while
        // handling it.
        ScreenManager.view = false;
        ShareEvent.ScreenRotation();
        Assert.False(dialog.panel2D.ActiveSelf);
        Assert.True(dialog.panel3D!.ActiveSelf);
        Assert.Same(dialog.items3D[2], dialog.current);
        dialog.Hide();
        Host.StepSeconds(0.4f);
        // Both sets are checked, since the turn could leave a tween running on the card of the
        // panel that was switched off.
        Assert.All(dialog.items2D.Concat(dialog.items3D), c => Assert.False(Tweens.IsTweening(c.icon!.Transform)));
    }

    /// <summary>
    /// Tall and wide, on a narrow and on the last (in the tall layout wide) card, "Today" stands on
    /// the card's face, above the 10-unit lip its art has at the foot, on one line and apart from the
    /// day's amounts; the card, today's and the collected face are nine-sliced, so a card of any
    /// shape keeps round corners.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 6)]
    [InlineData(false, 0)]
    [InlineData(false, 6)]
    public void Today_stands_on_the_cards_face_and_the_cards_keep_their_corners(bool portrait, int day)
    {
        const float Lip = 10f;
        if (!portrait)
        {
            // The base class has set up a tall screen, so the wide case must change the size and
            // the flag before the dialog opens.
            Screen.SetSize(1280, 720);
            ScreenManager.view = false;
        }

        GameData.SigninDay = day;
        SignDialog dialog = Open<SignDialog>(DialogType.Sign);
        Host.Step();
        SignItem item = (portrait ? dialog.items2D : dialog.items3D)[day];
        Text today = item.current!.Find("Today")!.GetComponent<Text>()!;
        Views.LayoutAssert.Fits(today, lines: 1);
        Views.LayoutAssert.Inside(today.Owner, item.Owner);
        float unit = Views.LayoutAssert.Unit(item.Owner);
        // Dividing by the size of one canvas unit on screen makes the gap comparable with Lip at
        // any scale: 5 on screen at 0.5 per unit is 10 units.
        float above = (Views.LayoutAssert.Bounds(today.Owner).Bottom - Views.LayoutAssert.Bounds(item.Owner).Bottom) / unit;
        Assert.True(above >= Lip - 0.05f, $"\"Today\" starts {above:0.#} units above the card's foot, in its lip");
        // Amounts are found by the start of their name among the card's direct children, so
        // renaming or nesting them in the template takes them out of this check.
        foreach (SceneObject amount in item.Owner.Children.Where(c => c.Name.StartsWith("Amount", StringComparison.Ordinal)))
        {
            Views.LayoutAssert.Apart(today.Owner, amount);
        }

        foreach (SceneObject face in new[] { item.Owner, item.current, item.tickMask! })
        {
            Image image = face.GetComponent<Image>()!;
            // Both halves matter: slicing takes its fixed corners from the sprite's border, so a
            // sliced image whose sprite has none would still stretch them.
            Assert.True(image.Type == ImageType.Sliced && image.Sprite is { HasBorder: true }, face.Name + " is drawn nine-sliced");
        }
    }

    /// <summary>Tall and wide, each day's amounts (icon and "xN") sit inside the day's card, apart from each other, their numbers fitting.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_days_amounts_sit_inside_its_card_and_apart(bool portrait)
    {
        if (!portrait)
        {
            Screen.SetSize(1280, 720);
            ScreenManager.view = false;
        }

        SignDialog dialog = Open<SignDialog>(DialogType.Sign);
        Host.Step();
        foreach (SignItem item in portrait ? dialog.items2D : dialog.items3D)
        {
            List<SceneObject> parts = [.. item.Owner.Children.Where(c => c.Name.StartsWith("Amount", StringComparison.Ordinal))];
            // Without this, a renamed child would leave the loops below empty and the test would
            // pass having measured nothing.
            Assert.NotEmpty(parts);
            foreach (SceneObject part in parts)
            {
                Views.LayoutAssert.Inside(part, item.Owner, margin: 18f);
                // Icons among the parts have no Text and only need to lie inside the card.
                if (part.GetComponent<Text>() is { } number)
                {
                    Views.LayoutAssert.Fits(number, lines: 1);
                }
            }

            for (int i = 0; i < parts.Count; i++)
            {
                // Starting at i + 1 compares each pair once and no part with itself: four parts
                // make six pairs.
                for (int j = i + 1; j < parts.Count; j++)
                {
                    Views.LayoutAssert.Apart(parts[i], parts[j]);
                }
            }
        }
    }
}
