/*
 * Checks that the banner caption in the ad overlay scales with the banner's height on upright,
 * sideways and larger screens.
 */
using Chess.Foundation.Ads;
using Chess.Marlowen;
using Chess.Templates;
using Platform.UI;

namespace Chess.Tests.Foundation;

public sealed class AdOverlayTests : FoundationTest
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void TheBannerCaptionKeepsToTheBannersProportionsInBothOrientations(int width, int height)
    {
        // The service and the screen size are shared by the whole process, so both are put back in
        // the finally block even when an assertion fails.
        StandInAdService saved = StandInAdService.Shared;
        StandInAdService.Shared = new StandInAdService();
        try
        {
            Screen.SetSize(width, height);
            AdOverlayTemplate overlay = AdOverlayTemplate.Install();
            Host.Step();
            int pixels = StandInAdService.Shared.SuggestedBannerHeight;
            overlay.SetBanner(true, BannerPosition.Bottom, pixels);
            // A frame must pass after SetBanner before the layout is measured. The font size
            // should then be CaptionShare of the banner's height, with the text under 60 percent
            // of it.
            Host.Step();

            RectTransform banner = RectTransform.Of(overlay.Owner.Find("Banner")!);
            Text caption = overlay.Owner.Find("Banner/Label")!.GetComponent<Text>()!;
            Assert.Equal(banner.Height * AdOverlayTemplate.CaptionShare, caption.FontSize, 2);
            Assert.True(caption.PreferredHeight < banner.Height * 0.6f, "the caption leaves room above and below");
        }
        finally
        {
            StandInAdService.Shared = saved;
            Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        }
    }
}
