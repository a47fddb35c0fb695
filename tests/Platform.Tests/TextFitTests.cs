using System.Numerics;
using Platform.Assets;
using Platform.Runtime;
using Platform.Typesetting;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// Fitted texts: the largest size at which a caption fits its box, on lines of whole words where it
/// wraps; below its floor only to stay inside; a row of captions at one size; a button's caption
/// that beside its icon would fall below the floor taking the whole face.
/// </summary>
[Collection("Runtime")]
public sealed class TextFitTests
{
    private static Text Caption(UiTestKit kit, string value, Vector2 box, float size = 44f, bool wrap = true)
    {
        var obj = new SceneObject(value, kit.CanvasObject);
        RectTransform.Of(obj).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, box);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = true;
        text.Wrap = wrap;
        text.BestFit = true;
        text.MinFontSize = 24f;
        return text;
    }

    private static bool Inside(Text text) =>
        text.CurrentLayout.Width <= text.Rect.Width + 0.5f && text.CurrentLayout.Height <= text.Rect.Height + 0.5f;

    [Theory]
    [InlineData("Next Level", 200f, 110f, true, "Next|Level")]
    [InlineData("Next Level", 200f, 110f, false, "Next Level")]
    [InlineData("Tagesaufgaben", 220f, 110f, true, "Tagesaufgaben")]
    [InlineData("Shop", 160f, 110f, true, "Shop")]
    public void AFittedCaptionTakesTheLargestSizeOnLinesOfWholeWords(string value, float width, float height, bool wrap, string lines)
    {
        using var kit = new UiTestKit();
        Text text = Caption(kit, value, new Vector2(width, height), wrap: wrap);
        Assert.Equal(lines.Split('|'), text.CurrentLayout.Lines.Select(l => l.Text.Trim()));
        Assert.True(Inside(text), $"{text.CurrentLayout.Width}x{text.CurrentLayout.Height} in {width}x{height}");

        // A little larger would not fit: the size is the largest, to the step of the search.
        float oneLine = TextEngine.Measure(value, 1f, 0f, null, bold: true).Width;
        if (wrap && lines.Contains('|'))
        {
            Assert.True(text.DrawnFontSize > width / oneLine, "two lines are larger than one");
        }
        else if (text.DrawnFontSize < 44f)
        {
            Assert.True(text.DrawnFontSize * 1.04f * oneLine > width);
        }
    }

    /// <summary>Where nothing fits at the floor the text goes below it rather than out of its box.</summary>
    [Fact]
    public void BelowTheFloorOnlyToStayInside()
    {
        using var kit = new UiTestKit();
        Text text = Caption(kit, "Szerencsekerék", new Vector2(120f, 60f));
        Assert.True(text.DrawnFontSize < text.MinFontSize);
        Assert.True(Inside(text));
        Assert.Single(text.CurrentLayout.Lines);
    }

    /// <summary>A word is never split between its letters to wrap; a Thai phrase, written without spaces, still wraps.</summary>
    [Theory]
    [InlineData("Einstellungen", true)]
    [InlineData("ภารกิจประจำวันของคุณ", false)]
    public void OnlyARunOfAScriptWithoutSpacesIsSplitToWrap(string value, bool splitsWord)
    {
        TextLayout layout = TextEngine.Layout(new TextRequest(value, 40f, 120f));
        Assert.True(layout.Lines.Count > 1);
        Assert.Equal(splitsWord, layout.SplitsWord);
        Assert.False(TextEngine.Layout(new TextRequest(value, 40f)).SplitsWord);
    }

    [Fact]
    public void ARowOfCaptionsDrawsAtTheSizeOfItsTightestShownMember()
    {
        using var kit = new UiTestKit();
        Text shortOne = Caption(kit, "Start", new Vector2(150f, 80f), wrap: false);
        Text longOne = Caption(kit, "Nochmal", new Vector2(100f, 80f), wrap: false);
        Text other = Caption(kit, "Zurück", new Vector2(200f, 80f), wrap: false);
        float own = longOne.DrawnFontSize;
        Assert.Equal(44f, shortOne.DrawnFontSize);

        TextGroup row = TextGroup.Of([shortOne, longOne, other]);
        Assert.Equal(3, row.Members.Count);
        Assert.All(row.Members, t => Assert.Equal(own, t.DrawnFontSize));

        // A hidden member does not hold the others down.
        longOne.Owner.SetActive(false);
        kit.Host.Step();
        Assert.Equal(44f, shortOne.DrawnFontSize);
        Assert.Equal(44f, other.DrawnFontSize);
        longOne.Group = null;
        Assert.Equal(2, row.Members.Count);
    }

    [Theory]
    [InlineData("Unlock", 230f, 90f, true)]
    [InlineData("Ontgrendelen", 230f, 90f, false)]
    public void ACaptionBesideItsIconThatWouldReadBelowTheFloorTakesTheWholeFace(string label, float width, float height, bool beside)
    {
        using var kit = new UiTestKit();
        var icon = new Sprite("Icon", "Icon.png", 64, 64);
        Button button = Ui.Button(kit.CanvasObject, "Btn", face: null, fallback: Color.White, icon: icon, label: label, anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(width, height), onClick: () => { }, labelFloor: 24f);
        Text text = button.Owner.Find("Label")!.GetComponent<Text>()!;
        RectTransform iconRt = RectTransform.Of(button.Owner.Find("Icon")!);
        Assert.True(text.DrawnFontSize >= 24f, "drawn at " + text.DrawnFontSize);
        Assert.True(Inside(text));
        if (beside)
        {
            Assert.True(text.Rect.Width < width * 0.7f);
            Assert.Equal(Ui.Center, iconRt.AnchorMin);
        }
        else
        {
            Assert.Equal(width * 0.88f, text.Rect.Width, 1);
            Assert.Equal(Ui.TopRight, iconRt.AnchorMin);
        }
    }

    /// <summary>On a button narrower than wide the icon stands above; the caption takes the whole width below, on two lines where it needs them.</summary>
    [Fact]
    public void UnderItsIconACaptionTakesTheWholeWidthOnUpToTwoLines()
    {
        using var kit = new UiTestKit();
        var icon = new Sprite("Icon", "Icon.png", 64, 64);
        Button button = Ui.Button(kit.CanvasObject, "Btn", face: null, fallback: Color.White, icon: icon, label: "Следующий уровень", anchor: Ui.Center, pos: Vector2.Zero, size: new Vector2(252f, 176f), onClick: () => { }, labelFloor: 24f);
        Text text = button.Owner.Find("Label")!.GetComponent<Text>()!;
        RectTransform iconRt = RectTransform.Of(button.Owner.Find("Icon")!);
        Assert.Equal(252f * 0.88f, text.Rect.Width, 1);
        Assert.True(RectTransform.Of(text.Owner).AnchoredPosition.Y + RectTransform.Of(text.Owner).Rect.YMax <= iconRt.AnchoredPosition.Y + iconRt.Rect.Y);
        Assert.Equal(2, text.CurrentLayout.Lines.Count);
        Assert.True(text.DrawnFontSize >= 28f, "drawn at " + text.DrawnFontSize);
    }
}
