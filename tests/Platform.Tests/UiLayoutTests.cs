/*
 * Checks how canvas scaling, anchored rectangles and layout groups turn canvas units into screen
 * positions. Apart from the scaler cases, which need no scene, the tests build their objects under
 * the canvas of a UiTestKit, whose scale of 0.5 halves canvas distances on screen. A changed
 * screen size or a destroyed component shows after a host step, while a forced layout rebuild can
 * be read at once. Vector positions go through the two comparers at the end, which allow for
 * rounding.
 */
using System.Numerics;
using Platform.Runtime;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// Tests of one collection run one after another, which matters here because the Screen size is
/// process-wide.
/// </summary>
[Collection("Runtime")]
public sealed class UiLayoutTests
{
    /// <summary>
    /// The expected values follow from a reference of 1080 x 1920: match 0 gives 960 / 1080 =
    /// 0.8889 and match 1 gives 540 / 1920 = 0.28125. Halfway is the geometric mean, sqrt(0.8889 *
    /// 0.28125) = 0.5; a plain average would give 0.585.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(960, 540, 0f, 0.888889f)]
    [InlineData(960, 540, 1f, 0.28125f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    public void ScalerMatchesWidthOrHeight(int w, int h, float match, float expected)
    {
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ComputeScale(new Vector2(w, h)), 4);
    }

    [Fact]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle()
    {
        using var kit = new UiTestKit();
        var panelObj = new SceneObject("Panel", kit.CanvasObject);
        var panel = RectTransform.Of(panelObj);
        panel.Stretch(100, 200, 100, 200);
        // The insets come off the canvas in canvas units: 1080 - 100 - 100 = 880 and 1920 - 200 -
        // 200 = 1520.
        Assert.Equal(new Vector2(880, 1520), panel.Size);

        var childObj = new SceneObject("Child", panelObj);
        var child = RectTransform.Of(childObj);
        child.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 20), new Vector2(100, 50));
        var corners = child.GetWorldCorners();

        // Panel's lower-right corner in screen pixels (y up): x = (1080 - 100) * 0.5, y = 200 * 0.5.
        Assert.Equal(new Vector3(490 - 5 - 50, 100 + 10, 0), corners[0], new Vector3Comparer());
        // Corner 0 is the lower left and corner 2 the upper right, so they differ by the child's
        // size on screen, 50 x 25 pixels.
        Assert.Equal(new Vector3(490 - 5, 100 + 10 + 25, 0), corners[2], new Vector3Comparer());

        // Screen points count y downwards, hence the 960 - y. The point (485, 110 from the bottom)
        // is the child's pivot, which is the origin of its local space.
        Assert.True(child.ScreenPointToLocalPoint(new Vector2(485, 960 - 110), out var local));
        Assert.Equal(new Vector2(0, 0), local, new Vector2Comparer());
        Assert.True(child.ContainsScreenPoint(new Vector2(460, 960 - 120)));
        Assert.False(child.ContainsScreenPoint(new Vector2(500, 960 - 120)));

        // Moving the transform moves the anchored position with it.
        childObj.Transform.LocalPosition += new Vector3(-30, 0, 0);
        Assert.Equal(new Vector2(-40, 20), child.AnchoredPosition, new Vector2Comparer());

        // Scale and rotation come from the transform.
        child.Rotation = 90;
        var turned = child.GetWorldCorners();
        // The move of -30 units took the pivot from x = 485 to 470. A quarter turn about it swings
        // the lower-left corner from 50 pixels left of the pivot to 50 below: y = 110 - 50 = 60.
        Assert.Equal(new Vector3(470, 60, 0), turned[0], new Vector3Comparer());
    }

    [Fact]
    public void RectanglesFollowTheScreenSize()
    {
        using var kit = new UiTestKit();
        var top = new SceneObject("Top", kit.CanvasObject);
        var rt = RectTransform.Of(top);
        rt.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(100, 100));
        kit.Host.Step();
        // The rectangle hangs from the middle of the top edge, so its centre lies half its height
        // down: 100 * 0.5 / 2 = 25 pixels, and 50 once the scale is 1.
        Assert.Equal(new Vector2(270, 25), rt.ScreenCenter, new Vector2Comparer());

        Screen.SetSize(1080, 1920);
        kit.Host.Step();
        Assert.Equal(1f, kit.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(540, 50), rt.ScreenCenter, new Vector2Comparer());
    }

    [Fact]
    public void AnObjectKeepsTheKindsOfItsComponentsAsTheyComeAndGo()
    {
        using var kit = new UiTestKit();
        var obj = new SceneObject("Item", kit.CanvasObject);
        // A plain scene object has no rectangle until RectTransform.Of adds one; later calls give
        // back the same component.
        Assert.Null(obj.Rect);
        var rt = RectTransform.Of(obj);
        var image = obj.AddComponent<Image>();
        obj.AddComponent<ColumnLayout>();
        Assert.Same(rt, obj.Rect);
        Assert.Equal(ComponentKinds.RectKind | ComponentKinds.GraphicKind | ComponentKinds.LayoutGroupKind, obj.Kinds);

        // A destroyed component leaves at the end of the frame, and its kind with it.
        image.Destroy();
        Assert.NotEqual(0, obj.Kinds & ComponentKinds.GraphicKind);
        kit.Host.Step();
        Assert.Equal(ComponentKinds.RectKind | ComponentKinds.LayoutGroupKind, obj.Kinds);

        rt.Destroy();
        kit.Host.Step();
        Assert.Null(obj.Rect);
        // Once the old rectangle has left, Of must make a new one, and the cached Rect and the
        // component lookup must agree on it.
        var again = RectTransform.Of(obj);
        Assert.Same(again, obj.Rect);
        Assert.Same(again, obj.GetComponent<RectTransform>());
    }

    [Fact]
    public void ColumnRowAndGridLayoutsRebuildAtOnce()
    {
        using var kit = new UiTestKit();
        var listObj = new SceneObject("List", kit.CanvasObject);
        RectTransform.Of(listObj).Place(new Vector2(0.5f), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 10));
        var column = listObj.AddComponent<ColumnLayout>();
        column.Spacing = 10;
        column.PaddingTop = 5;
        column.FitHeight = true;
        column.ControlChildWidth = true;
        var items = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            var item = new SceneObject("Item" + i, listObj);
            var r = RectTransform.Of(item);
            r.SetSize(50, 100);
            items.Add(r);
        }

        // An inactive child takes no room: the height below counts three items and two gaps.
        var skipped = new SceneObject("Skipped", listObj);
        skipped.SetActive(false);
        LayoutRebuilder.ForceRebuild(RectTransform.Of(listObj));

        Assert.Equal(5 + (3 * 100) + (2 * 10), RectTransform.Of(listObj).Height, 3);
        Assert.Equal(400, items[0].Width, 3);
        var listTop = RectTransform.Of(listObj).GetWorldCorners()[1].Y;
        // Item 1 has its centre 5 + 110 + 50 = 165 units below the list's top. Adding 25 pixels,
        // half its height on screen, to its lower edge gives the same centre.
        Assert.Equal(listTop - ((5 + 110 + 50) * 0.5f), RectTransform.Of(items[1].Owner).GetWorldCorners()[0].Y + 25, 2);

        var gridObj = new SceneObject("Grid", kit.CanvasObject);
        RectTransform.Of(gridObj).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(330, 500));
        var grid = gridObj.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        var cells = new List<RectTransform>();
        for (var i = 0; i < 7; i++)
        {
            cells.Add(RectTransform.Of(new SceneObject("Cell" + i, gridObj)));
        }

        LayoutRebuilder.ForceRebuild(RectTransform.Of(gridObj));
        // Three columns need 3 * 100 + 2 * 10 = 320 of the 330 units, and a fourth would need 430.
        // Seven cells then fill three rows, also 320 high.
        Assert.Equal(new Vector2(320, 320), grid.PreferredSize);
        var c0 = cells[0].GetWorldCorners()[1];
        var c4 = cells[4].GetWorldCorners()[1];
        // Cell 4 is the second cell of the second row, one step of 110 units right and down from
        // cell 0.
        Assert.Equal(new Vector2(c0.X + (110 * 0.5f), c0.Y - (110 * 0.5f)), new Vector2(c4.X, c4.Y), new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, so the hash is a
        /// constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
