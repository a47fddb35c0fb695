/*
 * Checks the canvas scaling rule and the portrait layout that leaves room for a banner. The first
 * test calls the pure fit functions with window sizes and compares the reference size and match
 * value. The second sets a banner height, builds the real scene, and compares the edges of the
 * info panel and the board block in screen pixels, which the two edge helpers work out.
 */
using System.Numerics;
using Chess.Game.PlayScene;
using Chess.Game.View2D;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Views;

/// <summary>The canvas fit to the screen's shape and the room the play screen leaves for the banner.</summary>
public sealed class BannerRoomTests : ViewsTest
{
    /// <summary>
    /// Upright, 1080x2340 (aspect 0.46) matches the width (0), while 1536x2048 (0.75) matches the
    /// height (1); lying down, the narrower 2048x1536 gives 0. A zero-sized window must still give
    /// a usable fit.
    /// </summary>
    [Theory]
    [InlineData(1080f, 2340f, true, 1080f, 1920f, 0f)]
    [InlineData(2340f, 1080f, false, 1920f, 1080f, 1f)]
    [InlineData(1536f, 2048f, true, 1080f, 1920f, 1f)]
    [InlineData(2048f, 1536f, false, 1920f, 1080f, 0f)]
    [InlineData(1080f, 1920f, true, 1080f, 1920f, 0f)]
    [InlineData(1920f, 1080f, false, 1920f, 1080f, 1f)]
    [InlineData(0f, 0f, true, 1080f, 1920f, 0f)]
    public void TheCanvasScalesWithTheWidthOnNarrowScreensAndWithTheHeightOnWideOnes(float w, float h, bool portrait, float refW, float refH, float match)
    {
        (Vector2 reference, float m) = CanvasMatch.Fit(CanvasMatch.Aspect(new Vector2(w, h)), portrait);
        Assert.Equal(new Vector2(refW, refH), reference);
        Assert.Equal(match, m);
    }

    /// <summary>Bottom edge of a rectangle in screen pixels (y down).</summary>
    private static float BottomPixel(RectTransform rt, float scale) => rt.ScreenCenter.Y + (rt.Height * rt.Scale.Y * scale / 2f);

    /// <summary>
    /// The centre is already in pixels, but the height is in canvas units, so it takes the object's
    /// own scale and the canvas scale: 200 units at 0.5 reach 50 pixels above the centre.
    /// </summary>
    private static float TopPixel(RectTransform rt, float scale) => rt.ScreenCenter.Y - (rt.Height * rt.Scale.Y * scale / 2f);

    [Theory]
    [InlineData(540, 960, 75, true)]
    [InlineData(480, 1040, 81, true)]
    [InlineData(720, 960, 75, true)]
    [InlineData(540, 960, 75, false)]
    [InlineData(480, 1040, 120, false)]
    public void ThePortraitBannerCoversNeitherTheInfoPanelNorTheBoard(int width, int height, int bannerPixels, bool single)
    {
        // Set before the scene starts, so the first layout already sees this banner height.
        Ads.BannerPixels = bannerPixels;
        StartScene(single, portrait: true, width, height);
        Host.Step(2);
        SceneObject root = Scene.vertical2D!;
        float scale = root.GetComponent<Canvas>()!.ScaleFactor;
        InfoPanel info = root.GetComponentInChildren<InfoPanel>()!;
        GamePanel2D panel = (GamePanel2D)Scene.gp2d!;
        // Pixel y grows downwards, so a 75 pixel banner on a 960 pixel window begins at 885.
        float bannerTop = height - bannerPixels;

        // Half a pixel of slack absorbs rounding in the scaled layout.
        Assert.True(BottomPixel(info.infoRt!, scale) <= bannerTop + 0.5f, "the info panel sits above the banner");
        Assert.True(TopPixel(info.infoRt!, scale) >= BottomPixel(panel.gamepPanel!, scale) - 0.5f, "the board block sits above the info panel");
        Assert.True(TopPixel(panel.gamepPanel!, scale) >= 0f, "the board block is inside the screen");
    }
}
