/*
 * Checks the prize wheel from the draw to the last landing icon, together with its cooldown cover,
 * the home label and the start-up offer. A spin draws the prize and pays it at once; the turning
 * wheel, the prize view and the flying icons only show afterwards what GameData already holds.
 * Tests therefore compare the balance right after a click and the shown numbers after stepping the
 * Host. A day's first spin is free, later ones need a video, and GameData.WheelLimit keeps a cover
 * on the button until it passes.
 */
using Chess.Foundation;
using Chess.Foundation.Ads;
using Chess.Foundation.Scenes;
using Chess.Rewards;
using Chess.Templates;
using Platform.Assets;
using Platform.Runtime;
using Platform.Saves;
using Platform.UI;

namespace Chess.Tests.Rewards;

/// <summary>
/// The prize kind is random, so a test reads wheel.type after the spin and works out the expected
/// units from it, before another spin overwrites it.
/// </summary>
public sealed class WheelDialogTests : PopupTest
{
    /// <summary>
    /// The rows sit on both sides of each boundary. Of twenty equally likely draws, 10 give kind 0,
    /// 6 give kind 1, 3 give kind 2 and 1 gives kind 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    [InlineData(18, 2)]
    [InlineData(19, 3)]
    public void A_draw_from_0_to_19_gives_its_prize_kind(int b, int kind) => Assert.Equal(kind, WheelDialog.Kind(b));

    [Fact]
    public void Twenty_thousand_seeded_draws_come_within_a_point_of_fifty_thirty_fifteen_five()
    {
        Rand.Seed(7);
        int[] counts = new int[4];
        for (int i = 0; i < 20_000; i++)
        {
            counts[WheelDialog.Kind(Rand.Range(0, 20))]++;
        }

        double[] want = [50, 30, 15, 5];
        for (int k = 0; k < 4; k++)
        {
            // Dividing by 200 turns a count out of 20,000 into percent: 1,000 draws of kind 3 are
            // 5. The fixed seed makes the result the same on each run.
            Assert.InRange(counts[k] / 200.0, want[k] - 1, want[k] + 1);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_free_spin_signs_the_day_pays_when_drawn_and_rests_inside_the_prize_sector(int seed)
    {
        WheelDialog wheel = Open<WheelDialog>(DialogType.Wheel);
        // Seeded after opening and right before the click, so nothing drawn while the dialog opens
        // can shift the result.
        Rand.Seed(seed);
        wheel.OnSpinBtnClick();
        Assert.False(GameData.IsNewSignDay);
        Assert.True(ShareClass.closeIO);
        int units = WheelDialog.UnitsPerKind(wheel.type);
        // The prize is in the balance before the wheel has moved a frame, which is why a spin cut
        // short loses nothing.
        Assert.Equal((5 + units, 5 + units), (GameData.Hint, GameData.Undo));

        Host.StepSeconds(2.05f);
        // The remainder keeps the sign of the rotation, so a full turn is added and the remainder
        // taken again: -50 becomes 310.
        float angle = ((wheel.wheelRt!.Rotation % 360f) + 360f) % 360f;
        // A sector spans 45 degrees from 45 * type. Staying between 5 and 39 keeps the wheel off
        // the sector's edges; type 2 rests between 95 and 129.
        Assert.InRange(angle - (45f * wheel.type), 5f, 39f);
        Assert.True(wheel.frameRt!.Owner.ActiveSelf);
        // The frame is turned by the distance from the sector's middle, so it lies over the sector
        // wherever the wheel stopped. At 100 degrees with type 2 it is 100 - 90 - 22.5 = -12.5.
        Assert.Equal(angle - (45f * wheel.type) - 22.5f, RectTransform.Of(wheel.frameRt.Owner).Rotation, 3);
        Assert.True(ShareClass.closeIO);

        // The input stays locked after the wheel has stopped and is freed by the time the prize
        // view shows.
        Host.StepSeconds(1f);
        Assert.False(ShareClass.closeIO);
        Assert.True(wheel.rewardPanel!.ActiveSelf);
        Assert.False(wheel.wheelPanel!.ActiveSelf);
        Assert.Same(wheel.sprites[wheel.type], wheel.icon!.Sprite);
        Assert.Same(wheel.numSprites[wheel.type], wheel.hintNum!.Sprite);

        // Receiving shows the units landing, undo first; the wheel view comes back at the last.
        wheel.OnReceiveBtnClick();
        List<(int Hint, int Undo)> shown = ShownUntilStill(wheel.hintCount!, wheel.undoCount!);
        Assert.Equal((5, 5), shown[0]);
        Assert.Equal((5, 6), shown[1]);
        Assert.Equal((5 + units, 5 + units), shown[^1]);
        // One entry for the old balance and one per landing: 2 units mean 2 undos and 2 hints, so
        // 5 entries.
        Assert.Equal(1 + (2 * units), shown.Count);
        Assert.True(wheel.wheelPanel.ActiveSelf);
        Assert.True(wheel.spinAD!.ActiveSelf);
        Assert.Equal((5 + units, 5 + units), (GameData.Hint, GameData.Undo));
    }

    [Theory]
    [InlineData(0, false, 2)]
    [InlineData(1, false, 4)]
    [InlineData(2, false, 6)]
    [InlineData(3, false, 8)]
    [InlineData(3, true, 16)]
    public void A_prize_flies_its_units_alternating_from_an_undo(int kind, bool doubled, int icons)
    {
        WheelDialog wheel = Open<WheelDialog>(DialogType.Wheel);
        wheel.type = kind;
        // The draw is passed over here, and it is the draw that pays, so the balance is raised by
        // hand before the icons are shown. Half the icons are hints and half undos.
        GameData.Hint += icons / 2;
        GameData.Undo += icons / 2;
        var landed = new List<int>();
        wheel.StartRoutine(wheel.Collect(doubled));
        Host.StepSeconds(0.55f);
        Assert.Equal(icons, IconsInFlight());
        List<(int Hint, int Undo)> shown = ShownUntilStill(wheel.hintCount!, wheel.undoCount!);
        for (int i = 1; i < shown.Count; i++)
        {
            // Turns each change of the shown pair into 1 for a hint or 0 for an undo, so the
            // landing order can be compared with 0, 1, 0, 1.
            landed.Add(shown[i].Hint != shown[i - 1].Hint ? 1 : 0);
        }

        Assert.Equal(Enumerable.Range(0, icons).Select(i => i % 2), landed);
        Assert.Equal(1, landed[^1]);
        Assert.Equal((5 + (icons / 2), 5 + (icons / 2)), shown[^1]);
    }

    [Fact]
    public void The_doubling_video_pays_the_second_half_and_back_on_the_prize_view_loses_nothing()
    {
        WheelDialog wheel = Open<WheelDialog>(DialogType.Wheel);
        wheel.OnSpinBtnClick();
        // Lets the wheel stop and the prize view open, where doubling is offered.
        Host.StepSeconds(3.1f);
        int units = WheelDialog.UnitsPerKind(wheel.type);
        wheel.OnDoubleBtnClick();
        Host.Step(2);
        Assert.Equal(RewardType.WheelDouble, AdManager.rewardType);
        // The spin has paid the first half already, so the video adds the same units once more.
        Assert.Equal((5 + (2 * units), 5 + (2 * units)), (GameData.Hint, GameData.Undo));
        Assert.True(Host.StepUntilWithin(RewardScript.Still, 10f));
        Assert.Equal((5 + (2 * units), 5 + (2 * units)), (Number(wheel.hintCount!), Number(wheel.undoCount!)));

        // A second spin (a video's), then Back at its prize view: the prize is kept, the popup closes.
        Ads.RewardReady = true;
        // The free spin of the day is used up, so this one goes through a video, as the reward
        // type checked below tells.
        wheel.OnSpinBtnClick();
        Host.Step(2);
        Assert.Equal(RewardType.WheelSpin, AdManager.rewardType);
        Host.StepSeconds(3.1f);
        int second = WheelDialog.UnitsPerKind(wheel.type);
        // Back is pressed in place of receiving, so no icons fly. The prize was paid at the draw
        // and must still be in the balance.
        Host.Script.Back();
        Host.StepSeconds(0.5f);
        Assert.False(wheel.Owner.ActiveSelf);
        Assert.Equal((5 + (2 * units) + second, 5 + (2 * units) + second), (GameData.Hint, GameData.Undo));
        Assert.False(ShareClass.closeIO);
    }

    [Fact]
    public void While_the_cooldown_runs_the_line_under_the_title_says_what_the_cover_counts_down_to()
    {
        // Signing the day uses up its free spin, so that the cooldown alone decides what is shown.
        GameData.Sigin();
        Now = new DateTime(2024, 3, 5, 12, 0, 0);
        GameData.WheelLimit = Now.AddMinutes(30);
        WheelDialog wheel = Open<WheelDialog>(DialogType.Wheel);
        Assert.True(wheel.countDown!.ActiveSelf);
        Assert.True(wheel.countDownLine!.ActiveSelf);
        Assert.False(wheel.spinLine!.ActiveSelf);
        Assert.Equal("Next free spin in", wheel.countDownLine.GetComponent<Text>()!.Value);

        // This is the limit to the second: the cover must be gone at that moment, not a second
        // later.
        Now = new DateTime(2024, 3, 5, 12, 30, 0);
        Host.StepSeconds(1.1f);
        Assert.False(wheel.countDown.ActiveSelf);
        Assert.False(wheel.countDownLine.ActiveSelf);
        Assert.True(wheel.spinLine.ActiveSelf);
    }

    [Fact]
    public void A_video_spin_at_half_past_eleven_keeps_the_cover_on_the_button_until_half_past_midnight()
    {
        GameData.Sigin();
        Now = new DateTime(2024, 3, 5, 23, 30, 0);
        WheelDialog wheel = Open<WheelDialog>(DialogType.Wheel);
        Assert.False(wheel.countDown!.ActiveSelf);
        wheel.OnSpinBtnClick();
        Host.Step(2);
        // A video spin sets the limit one hour ahead, across midnight into the next day.
        Assert.Equal(new DateTime(2024, 3, 6, 0, 30, 0), GameData.WheelLimit);
        Host.StepSeconds(3.1f);
        wheel.OnReceiveBtnClick();
        Assert.True(Host.StepUntilWithin(RewardScript.Still, 10f));
        Assert.True(wheel.countDown.ActiveSelf);

        // After midnight the day's free spin is due, but the cover still takes the button's taps.
        Now = new DateTime(2024, 3, 6, 0, 29, 58);
        Assert.True(GameData.IsNewSignDay);
        Host.StepSeconds(1.1f);
        Assert.True(wheel.countDown.ActiveSelf);
        Assert.Equal("00:02", wheel.time!.Value);
        int hints = GameData.Hint;
        // Tap goes through the screen, where the cover lies over the button, while calling
        // OnSpinBtnClick would pass it by. The input staying free and the hints unchanged show
        // that no spin began.
        Tap(wheel.spinRt!);
        Assert.False(ShareClass.closeIO);
        Assert.Equal(hints, GameData.Hint);

        Now = new DateTime(2024, 3, 6, 0, 30, 0);
        Host.StepSeconds(1.1f);
        Assert.False(wheel.countDown.ActiveSelf);
        // With the cover gone the same tap starts a spin, and it is the new day's free one, since
        // it signs the day.
        Tap(wheel.spinRt!);
        Assert.True(ShareClass.closeIO);
        Assert.False(GameData.IsNewSignDay);
    }

    [Fact]
    public void The_home_label_hides_at_the_end_of_the_cooldown_and_comes_back_with_the_next()
    {
        SceneObject canvas = PopupCanvas.Make();
        SceneObject button = new("WheelBtn", canvas);
        RectTransform.Of(button).SetSize(120f, 120f);
        WheeCountDown label = WheeCountDown.Attach(button);
        Host.Step();
        Assert.False(label.Owner.ActiveSelf);

        GameData.WheelLimit = Now.AddSeconds(90);
        // The label is hidden while no cooldown runs, and this event tells it that a limit has
        // been set. 90 seconds show as 01:30.
        ShareEvent.WheelCountDown();
        Host.Step();
        Assert.True(label.Owner.ActiveSelf);
        Assert.Equal("01:30", label.time!.Value);
        Now = Now.AddSeconds(90);
        Host.StepSeconds(1.1f);
        Assert.False(label.Owner.ActiveSelf);
    }

    [Fact]
    public void No_video_ready_tells_so_and_a_spin_cut_short_frees_the_input()
    {
        GameData.Sigin();
        Ads.RewardReady = false;
        WheelDialog wheel = Open<WheelDialog>(DialogType.Wheel);
        // The day is signed, so both buttons need a video here. Each must give its own tip.
        wheel.OnSpinBtnClick();
        wheel.OnDoubleBtnClick();
        Assert.Equal(["No ads available", "No ads available"], Tips);

        // A new day brings a free spin, which works although no video is ready.
        Now = Now.AddDays(1);
        wheel.OnSpinBtnClick();
        Host.StepSeconds(1f);
        int units = WheelDialog.UnitsPerKind(wheel.type);
        // The wheel is still turning after one second. Tearing down the scene has to free the
        // input, and the prize paid at the draw stays.
        DestroyScene();
        Assert.False(ShareClass.closeIO);
        Assert.Equal((5 + units, 5 + units), (GameData.Hint, GameData.Undo));
    }

    [Theory]
    [InlineData(0, true, true, false)]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, true)]
    [InlineData(1, false, false, false)]
    public void The_start_up_offer_is_the_wheel_or_the_calendar_once_a_run_on_an_unsigned_day(int bonus, bool newDay, bool wheel, bool calendar)
    {
        // Chooses between the two offers and must be stored before either Open call: 0 gives the
        // wheel, 1 the calendar.
        Store.SetInt("BonusTestUser", bonus);
        if (!newDay)
        {
            GameData.Sigin();
        }

        Assert.Equal(wheel, WheelDialog.Open());
        Assert.Equal(calendar, SignDialog.Open());
        // Neither may be offered a second time in the same run, and on a signed day neither is
        // offered at all.
        Assert.False(WheelDialog.Open());
        Assert.False(SignDialog.Open());
        Host.StepSeconds(0.5f);
        Assert.Equal(wheel ? typeof(WheelDialog) : calendar ? typeof(SignDialog) : null, Dialogs.CurrentDialog?.GetType());
    }
    /// <summary>
    /// At either window shape and at any angle of the wheel, each sector shows its own prize (a hint,
    /// an undo and their count) upright, large enough to read, and inside that sector.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f)]
    [InlineData(540, 960, 117f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, 251f)]
    public void Each_sector_shows_its_prize_upright_and_legible_inside_the_sector(int width, int height, float angle)
    {
        Screen.SetSize(width, height);
        // The layout flag is set along with the size and before the dialog opens.
        ScreenManager.view = height > width;
        WheelDialog wheel = Open<WheelDialog>(DialogType.Wheel);
        wheel.wheelRt!.Rotation = angle;
        Host.Step();

        System.Numerics.Vector3[] w = wheel.wheelRt.GetWorldCorners();
        // Corners 0 and 2 are opposite, so their midpoint is the centre at any rotation.
        System.Numerics.Vector2 centre = new((w[0].X + w[2].X) / 2f, (w[0].Y + w[2].Y) / 2f);
        // World length per unit of the wheel's own layout, from one edge of the rectangle.
        // Dividing by it makes the radius limits below hold at either window size.
        float unit = System.Numerics.Vector3.Distance(w[0], w[3]) / wheel.wheelRt.Width;
        for (int j = 0; j < 8; j++)
        {
            SceneObject sector = wheel.wheelRt.Owner.Find("Sector" + j)!;
            Image count = sector.Find("Count")!.GetComponent<Image>()!;
            // Eight sectors carry four prizes, so sectors j and j + 4 show the same count.
            Assert.Same(wheel.numSprites[j % 4], count.Sprite);
            Assert.NotNull(sector.Find("Hint")!.GetComponent<Image>()!.Sprite);
            Assert.NotNull(sector.Find("Undo")!.GetComponent<Image>()!.Sprite);

            // Upright: the count's lower edge is level; legible: its "xN" is at least 24 pixels high.
            System.Numerics.Vector3[] c = RectTransform.Of(count.Owner).GetWorldCorners();
            Assert.True(Math.Abs(c[0].Y - c[3].Y) < 0.5f, "sector " + j + " is tilted");
            float px = c[1].Y - c[0].Y;
            Assert.True(px >= 24f, "sector " + j + "'s count is " + px + " pixels high");

            // Every corner of the group's parts within the sector's 45 degrees, outside the spin button, inside the rim.
            float middle = (j * 45f) + 22.5f - angle;
            // Turning the wheel by a positive angle moves its sectors against the clock, while the
            // bearings here run clockwise from straight up; hence the angle is subtracted from the
            // middle.
            foreach (string part in new[] { "Hint", "Undo", "Count" })
            {
                foreach (System.Numerics.Vector3 p in RectTransform.Of(sector.Find(part)!).GetWorldCorners())
                {
                    float dx = p.X - centre.X;
                    float dy = p.Y - centre.Y;
                    float r = MathF.Sqrt((dx * dx) + (dy * dy)) / unit;
                    // Atan2 with dx first gives the clockwise bearing from the top. The rest folds
                    // the difference into -180 to 180: a bearing of -170 against a middle of 170
                    // gives -340, then 200, then 20 degrees.
                    float off = ((((MathF.Atan2(dx, dy) * 180f / MathF.PI) - middle) % 360f) + 540f) % 360f - 180f;
                    Assert.True(Math.Abs(off) < 22.5f && r > 110f && r < WheelDialogTemplate.SectorRadius,
                        $"sector {j}'s {part} reaches {off:0.#} degrees off its middle at radius {r:0}");
                }
            }
        }
    }
}
