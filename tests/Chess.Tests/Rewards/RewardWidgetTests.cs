/*
 * Checks the moving parts under the reward popups without opening a popup: the curve sampler, the
 * counter that slides in and out, and the icon that flies to it. Each scene test builds its
 * widgets from templates under a root on a fresh canvas, then steps the frame loop by fixed times
 * and looks at the state just before and just after an expected moment. Landings are counted
 * through the callback, so a double or a missing call shows.
 */
using System.Numerics;
using Chess.Rewards;
using Chess.Templates;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Rewards;

public sealed class RewardWidgetTests : RewardsTest
{
    [Fact]
    public void A_path_through_three_anchors_bends_smoothly_and_ends_on_the_last()
    {
        // Five samples for each of the two segments give 10 points, and the starting anchor is not
        // among them. The first sample is at t = 0.2: with control points (0, 0) and (0.5, 1), x =
        // 0.096 * 0.5 + 0.008 = 0.056 and y = 0.096 + 0.008 = 0.104. Index 4 is the middle anchor,
        // and index 8 mirrors index 0.
        Vector3[] path = GUIBezierPathTool.bezierPathForPoints([new(0, 0, 0), new(1, 1, 0), new(2, 0, 0)], 5);
        Assert.Equal(10, path.Length);
        AssertNear(new Vector3(0.056f, 0.104f, 0), path[0]);
        AssertNear(new Vector3(1, 1, 0), path[4]);
        AssertNear(new Vector3(1.944f, 0.104f, 0), path[8]);
        AssertNear(new Vector3(2, 0, 0), path[9]);

        // Two anchors: both control points are the anchors, so the samples lie on the line, evenly eased.
        Vector3[] line = GUIBezierPathTool.bezierPathForPoints([new(0, 0, 0), new(4, 2, 0)], 4);
        Assert.Equal(4, line.Length);
        Assert.All(line, p => Assert.Equal(p.X / 2f, p.Y, 4));
        AssertNear(new Vector3(4, 2, 0), line[^1]);
    }

    [Fact]
    public void A_counter_shared_by_two_deliveries_slides_in_once_and_out_after_the_second()
    {
        SceneObject root = Root();
        (PropCount hint, _) = RewardWidgetTemplates.Counters(root);
        RectTransform rt = hint.rt!;
        hint.Show();
        Host.StepSeconds(0.1f);
        // The second Show comes while the slide is still fresh; two Shows now need two Hides
        // before the counter leaves.
        hint.Show();
        Host.StepSeconds(0.3f);
        Assert.Equal(-50f, rt.AnchoredPosition.Y, 3);

        bool first = false, second = false;
        hint.Hide(() => first = true);
        Host.StepSeconds(0.5f);
        Assert.True(hint.Owner.ActiveSelf);
        Assert.Equal(-50f, rt.AnchoredPosition.Y, 3);
        hint.Hide(() => second = true);
        Host.StepSeconds(0.2f);
        Assert.True(hint.Owner.ActiveSelf);
        Host.StepSeconds(0.15f);
        Assert.False(hint.Owner.ActiveSelf);
        Assert.Equal(50f, rt.AnchoredPosition.Y, 3);
        Assert.True(second);
        // The Hide that does not take the counter out never runs its callback, so a caller cannot
        // rely on it for cleanup.
        Assert.False(first);
    }

    [Theory]
    [InlineData("Fly", 0.4f, 1.7f)]
    [InlineData("FlyBox", 0.4f, 1.4f)]
    [InlineData("FlyTaskBox", 0f, 1f)]
    public void An_icon_lands_on_its_counter_once_after_its_delay_and_flight_then_bursts(string flight, float delay, float lands)
    {
        SceneObject root = Root();
        (PropCount hint, _) = RewardWidgetTemplates.Counters(root);
        hint.Owner.SetActive(true);
        FlyIcon template = RewardWidgetTemplates.BuildFlyIcon(root);
        FlyIcon icon = template.Spawn(root);
        Vector3 start = new(200f, 300f, 0f);
        icon.Init(1, start, rand: true);
        // The random scatter is at most 25 units on each axis, so the diagonal limit is 25 *
        // sqrt(2), about 35.36, plus a little for rounding.
        Assert.InRange(Vector3.Distance(start, icon.Transform.Position), 0f, 50f * 0.5f * MathF.Sqrt(2f) + 0.01f);
        Assert.Equal(template.sprites[1], icon.icon!.Sprite);

        int landed = 0;
        Vector3 end = hint.Target;
        Action done = () => landed++;
        switch (flight)
        {
            case "Fly":
                icon.Fly(end, delay, done);
                break;
            case "FlyBox":
                icon.FlyBox(end, delay, done);
                break;
            default:
                icon.FlyTaskBox(end, delay, done);
                break;
        }

        Assert.Equal(Vector3.Zero, icon.Transform.LocalScale);
        // The landing time counts from the call and includes the delay: Fly takes 0.4 + 1.3 = 1.7
        // s. The two steps bracket it, 0.05 s before and 0.05 s after.
        Host.StepSeconds(lands - 0.05f);
        Assert.Equal(0, landed);
        Host.StepSeconds(0.1f);
        Assert.Equal(1, landed);
        Assert.True(icon.IsDestroyed);
        Assert.NotNull(World.FindFirst<CanvasBurst>());
        Host.StepSeconds(1f);
        Assert.Equal(1, landed);
        Assert.Null(World.FindFirst<CanvasBurst>());
    }

    [Fact]
    public void An_icon_that_goes_with_its_popup_never_lands()
    {
        SceneObject root = Root();
        FlyIcon icon = RewardWidgetTemplates.BuildFlyIcon(root).Spawn(root);
        icon.Init(0, new Vector3(100f, 100f, 0f), rand: false);
        int landed = 0;
        icon.Fly(new Vector3(500f, 900f, 0f), 0f, () => landed++);
        // With no delay Fly lands after 1.3 s, so at 0.5 s the icon is in the air when its parent
        // goes; the 2 s that follow run well past the landing.
        Host.StepSeconds(0.5f);
        root.Destroy();
        Host.StepSeconds(2f);
        Assert.Equal(0, landed);
    }

    private static SceneObject Root()
    {
        SceneObject canvas = PopupCanvas.Make();
        SceneObject root = new("Popup", canvas);
        RectTransform.Of(root).Stretch();
        return root;
    }

    private static void AssertNear(Vector3 want, Vector3 have)
    {
        Assert.Equal(want.X, have.X, 3);
        Assert.Equal(want.Y, have.Y, 3);
        Assert.Equal(want.Z, have.Z, 3);
    }
}

/// <summary>A portrait canvas like the popup layer's.</summary>
internal static class PopupCanvas
{
    public static SceneObject Make()
    {
        SceneObject obj = new("Canvas");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<CanvasScaler>();
        obj.AddComponent<Canvas>();
        return obj;
    }
}
