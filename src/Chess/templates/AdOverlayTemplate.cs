using System.Globalization;
using System.Numerics;
using Chess.Foundation.Ads;
using Chess.Foundation.Localization;
using Chess.Marlowen;
using Platform.Rendering;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Templates;

/// <summary>
/// Draws the stand-in ads in the window: the banner strip at the bottom and the full-window ads
/// with their countdown and close button, on a canvas above everything that survives scene loads.
/// </summary>
public sealed class AdOverlayTemplate : Component, IAdPresenter
{
    public const int SortOrder = 1000;

    private static readonly Color PanelColor = new(0.1f, 0.11f, 0.14f, 1f);
    private static readonly Color AccentColor = new(0.98f, 0.75f, 0.2f, 1f);
    private static readonly Color BannerColor = new(0.9f, 0.91f, 0.93f, 1f);

    /// <summary>The banner caption's letter size as a share of the banner's height.</summary>
    public const float CaptionShare = 0.32f;

    /// <summary>
    /// The scene references stay null until Build has run, which Install does right after adding
    /// the component.
    /// </summary>
    private Canvas? canvas;
    private SceneObject? banner;
    private Text? bannerCaption;
    private SceneObject? overlay;
    private Text? countdown;
    private SceneObject? closeButton;
    /// <summary>
    /// Seconds until the ad may be closed; zero or less means the close button is showing.
    /// </summary>
    private float remaining;
    /// <summary>
    /// Callback of the ad now up, or null when there is none; it is cleared as it is used, so one
    /// ad is answered once.
    /// </summary>
    private Action<bool>? closed;

    /// <summary>The banner strip while it is drawn, or none.</summary>
    public static SceneObject? ShownBanner =>
        StandInAdService.Shared.Presenter is AdOverlayTemplate { IsDestroyed: false, banner: { ActiveInHierarchy: true } shown } ? shown : null;

    /// <summary>Builds the overlay canvas and makes it the shared stand-in service's presenter.</summary>
    public static AdOverlayTemplate Install()
    {
        // A live presenter is reused, so repeated calls don't stack canvases; a destroyed one is
        // passed over and replaced.
        if (StandInAdService.Shared.Presenter is AdOverlayTemplate { IsDestroyed: false } installed)
        {
            return installed;
        }

        var root = new SceneObject("AdOverlay");
        root.KeepAcrossLoads();
        AdOverlayTemplate presenter = root.AddComponent<AdOverlayTemplate>();
        presenter.Build(root);
        StandInAdService.Shared.Presenter = presenter;
        return presenter;
    }

    public void ShowFullScreen(AdKind kind, float countdownSeconds, Action<bool> closed)
    {
        // With nothing to draw on, the ad counts as finished at once, so the caller isn't left
        // waiting for an answer.
        if (overlay == null || countdown == null || closeButton == null || overlay.IsDestroyed)
        {
            closed(true);
            return;
        }

        // A second ad while one is up closes the first as not watched.
        this.closed?.Invoke(false);
        this.closed = closed;
        // A negative countdown becomes 0, and UpdateCountdown below then shows the close button
        // immediately.
        remaining = MathF.Max(0f, countdownSeconds);
        Text title = overlay.Find("Title")!.GetComponent<Text>()!;
        title.Value = LanguageService.Instance.GetStringByKey("Advertisement", "Advertisement");
        overlay.SetActive(true);
        overlay.SetAsLastSibling();
        UpdateCountdown();
    }

    public void SetBanner(bool visible, BannerPosition position, int heightPixels)
    {
        if (banner == null || canvas == null || banner.IsDestroyed)
        {
            return;
        }

        banner.SetActive(visible);
        // Turns window pixels into canvas units: 120 pixels at a scale of 1.5 give 80 units, and
        // the caption below becomes 80 * 0.32 = 25.6. The lower bound avoids dividing by a zero
        // scale.
        float height = heightPixels / MathF.Max(canvas.ScaleFactor, 0.0001f);
        float y = position == BannerPosition.Top ? 1f : 0f;
        RectTransform rect = RectTransform.Of(banner);
        // Anchors run from the left edge to the right, so a width offset of 0 means full width.
        // Sharing y between anchors and pivot makes the strip grow inwards from its edge.
        rect.AnchorMin = new Vector2(0f, y);
        rect.AnchorMax = new Vector2(1f, y);
        rect.Pivot = new Vector2(0.5f, y);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeOffset = new Vector2(0f, height);

        // The banner is a fixed share of the window's height, so a fixed letter size would fill a
        // landscape strip; the caption keeps to the banner's proportions instead.
        if (bannerCaption != null)
        {
            bannerCaption.FontSize = height * CaptionShare;
        }
    }

    protected override void OnDestroy()
    {
        // Only its own registration is withdrawn, so a presenter set in the meantime keeps its
        // place.
        if (StandInAdService.Shared.Presenter == this)
        {
            StandInAdService.Shared.Presenter = null;
        }

        Action<bool>? done = closed;
        closed = null;
        done?.Invoke(false);
    }

    protected override void OnUpdate()
    {
        if (overlay == null || !overlay.ActiveSelf || remaining <= 0f)
        {
            return;
        }

        // Unscaled time lets the countdown go on while the game clock is slowed or stopped. The
        // frame that crosses zero still refreshes the display, and later frames return above.
        remaining -= Time.UnscaledDelta;
        UpdateCountdown();
    }

    private void Close()
    {
        if (remaining > 0f)
        {
            return;
        }

        // The panel is hidden and the callback cleared before it is invoked, so a callback that
        // opens the next ad doesn't have that ad hidden or its callback wiped.
        overlay?.SetActive(false);
        Action<bool>? done = closed;
        closed = null;
        done?.Invoke(true);
    }

    private void UpdateCountdown()
    {
        // Rounds up, so 4.2 s left reads 5 and 0.3 s reads 1; the number never shows 0, since at
        // zero the text empties and the button appears.
        bool waiting = remaining > 0f;
        countdown!.Value = waiting ? Math.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) : string.Empty;
        closeButton!.SetActive(!waiting);
    }

    private void Build(SceneObject root)
    {
        canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>();

        banner = new SceneObject("Banner", root);
        banner.AddComponent<Image>().Color = BannerColor;
        bannerCaption = Label(banner, "Advertisement", 40, new Color(0.35f, 0.37f, 0.42f, 1f));
        RectTransform.Of(bannerCaption.Owner).Stretch();
        bannerCaption.Owner.AddComponent<LanguageText>().Key = "Advertisement";
        banner.SetActive(false);

        overlay = new SceneObject("FullScreenAd", root);
        RectTransform.Of(overlay).Stretch();
        Image panel = overlay.AddComponent<Image>();
        panel.Color = PanelColor;
        panel.RaycastTarget = true;

        Text title = Label(overlay, "Advertisement", 72, AccentColor);
        // ShowFullScreen finds the title by this name, so the two must change together.
        title.Owner.Name = "Title";
        RectTransform.Of(title.Owner).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1000, 140));

        countdown = Label(overlay, string.Empty, 120, Color.White);
        countdown.Owner.Name = "Countdown";
        RectTransform.Of(countdown.Owner).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(400, 200));

        closeButton = new SceneObject("Close", overlay);
        RectTransform.Of(closeButton).Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(140, 140));
        closeButton.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.18f);
        closeButton.AddComponent<Button>().OnClick.AddListener(Close);
        Text cross = Label(closeButton, "×", 96, Color.White);
        RectTransform.Of(cross.Owner).Stretch();
        overlay.SetActive(false);
    }

    private static Text Label(SceneObject parent, string value, float size, Color color)
    {
        // The label has zero size and shows properly only after the caller stretches or places it,
        // as Build does for its labels.
        Text text = GameUi.Text(parent, "Label", value, size, color, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        text.Bold = true;
        return text;
    }
}
