using System.Numerics;
using Chess.Foundation.Scenes;
using Platform.Assets;
using Platform.Typesetting;
using Platform.UI;

namespace Chess.Training.Lessons;

/// <summary>A text bubble of the lesson chat, sized to its text.</summary>
public class Msg : MsgBase
{
    public const float PortraitRow = 880f;
    public const float LandscapeRow = 500f;
    public const float PortraitMaxBubble = 750f;
    public const float LandscapeMaxBubble = 450f;
    public const float MinBubble = 100f;

    /// <summary>The text's margins inside the bubble: both sides together, and top and bottom together.</summary>
    public const float SideMargins = 60f;
    public const float EndMargins = 35f;

    public RectTransform? rt;
    public RectTransform? bgRt;
    public Text? text;
    public string value = string.Empty;

    public Image? bg;
    public Sprite? helpSprite;

    public static float RowWidth => ScreenManager.view ? PortraitRow : LandscapeRow;

    public static float MaxBubble => ScreenManager.view ? PortraitMaxBubble : LandscapeMaxBubble;

    /// <summary>Sets the text and sizes the bubble and the row to it, for the layout in use.</summary>
    public void Init(string str)
    {
        help = false;
        value = str;
        if (text == null || bgRt == null || rt == null)
        {
            return;
        }

        text.Value = str;
        text.FontSize = ScreenManager.view ? 40f : 30f;

        // Measured at its set size (the fit to the bubble it had before would shrink it): the
        // bubble is then made to hold it at that size.
        float width = Math.Clamp(TextEngine.Measure(str, text.FontSize, 0f, text.Family, text.Bold).Width + SideMargins, MinBubble, MaxBubble);
        bgRt.SetSize(width, bgRt.Height);
        float height = TextEngine.Measure(str, text.FontSize, width - SideMargins, text.Family, text.Bold).Height + EndMargins;
        bgRt.SetSize(width, height);
        rt.SetSize(RowWidth, height);
    }

    /// <summary>Turns the bubble into a help bubble: its own look, on the other side of the list.</summary>
    public void MarkHelp()
    {
        help = true;
        if (bg != null && helpSprite != null)
        {
            bg.Sprite = helpSprite;
        }

        bgRt?.Place(ViewCorner, ViewCorner, Vector2.Zero, bgRt.Size);
    }

    private static readonly Vector2 ViewCorner = new(1f, 1f);
}
