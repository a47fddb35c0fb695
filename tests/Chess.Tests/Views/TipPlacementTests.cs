using System.Numerics;
using Chess.Game.PlayScene;
using Chess.Templates;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>
/// The toast's place over a scrolled list of pressable tiles: every tile in view counts, cut to the
/// list, and one scrolled out of view does not.
/// </summary>
public sealed class TipPlacementTests : ViewsTest
{
    private const int TileCount = 10;

    // In the 540 × 960 window (canvas scale 0.5) the list runs from 370 to 520 across and from 200
    // to 940 up; scrolled by 300 canvas units, tile 1 shows its lower part, tiles 2 to 6 show
    // whole, tile 7 its upper part, and tile 8 lies under the list (20 to 120 up), out of view.
    private const float Scroll = 300f;

    [Theory]
    // Below the list, over tile 8 scrolled out of view: it stays.
    [InlineData(90f, 0f, 270f, 90f)]
    // Over the tiles in view: down to the nearest free height, under the list's lowest tile in view.
    [InlineData(600f, 0f, 270f, 169f)]
    // The same with no free height (the room starts above the list's foot): sideways, clear of the column.
    [InlineData(600f, 230f, 224f, 600f)]
    public void TheToastAvoidsEveryTileInViewAndNoneOutOfIt(float fromY, float floor, float x, float y)
    {
        Screen.SetSize(540, 960);
        SceneObject canvas = new("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<Canvas>().Fit();
        SceneObject popup = new("Popup", canvas);
        RectTransform.Of(popup).Stretch();
        SceneObject list = Ui.Rect(popup, "List", anchor: new Vector2(1f, 0f), pos: new Vector2(-40f, 400f), size: new Vector2(300f, 1480f));
        PopupKit.Scroller(list, vertical: true, content: out RectTransform content, contentAnchor: Ui.Top, contentSize: new Vector2(300f, 2400f));
        var tiles = new SceneObject[TileCount];
        for (int k = 0; k < TileCount; k++)
        {
            tiles[k] = Ui.Rect(content.Owner, "Tile" + k, anchor: Ui.Top, pos: new Vector2(0f, -20f - (240f * k)), size: new Vector2(260f, 200f));
            Ui.Image(tiles[k], null, Color.White, raycast: true);
            tiles[k].AddComponent<Button>();
        }

        content.AnchoredPosition = new Vector2(0f, Scroll);

        var controls = new List<UiRect>();
        TipPlacement.Controls(popup, controls);
        UiRect view = TipPlacement.Bounds(list);
        var inView = new List<UiRect>();
        foreach (SceneObject tile in tiles)
        {
            UiRect seen = TipPlacement.Bounds(tile).Intersect(view);
            if (seen.Width > 0f && seen.Height > 0f)
            {
                inView.Add(seen);
            }
        }

        Assert.Equal(7, inView.Count);
        Assert.Equal(inView, controls);

        const float Gap = 6f;
        UiRect room = new(Gap, floor + Gap, 540f - (2f * Gap), 960f - floor - (2f * Gap));
        UiRect box = new(120f, fromY - 25f, 300f, 50f);
        Vector2 at = Assert.NotNull(TipPlacement.FreeSpot(box, room, controls, Gap));
        Assert.Equal(x, at.X, 0.5f);
        Assert.Equal(y, at.Y, 0.5f);

        UiRect placed = new(at.X - 150f, at.Y - 25f, 300f, 50f);
        Assert.True(placed.X >= room.X && placed.XMax <= room.XMax && placed.Y >= room.Y && placed.YMax <= room.YMax, $"the toast {placed} stays in {room}");
        foreach (UiRect tile in inView)
        {
            bool apart = placed.XMax + Gap <= tile.X + 0.01f || tile.XMax + Gap <= placed.X + 0.01f
                || placed.YMax + Gap <= tile.Y + 0.01f || tile.YMax + Gap <= placed.Y + 0.01f;
            Assert.True(apart, $"the toast {placed} covers the tile at {tile}");
        }
    }
}
