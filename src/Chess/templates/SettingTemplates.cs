using System.Globalization;
using System.Numerics;
using Platform;

namespace Chess;

/// <summary>The settings panel (with or without the statistics button) and the statistics popup.</summary>
public static class SettingTemplates
{
    public const string Setting = "Prefabs/Dialog/SettingDialog";
    public const string SettingStat = "Prefabs/Dialog/SettingStatDialog";
    public const string Statistics = "Prefabs/Dialog/StatisticsDialog";

    private const float RowHeight = 140f;
    private static readonly Vector2 LookSize = new(200f, 100f);

    public static void Register()
    {
        Templates.Register(Setting, () => BuildSetting("SettingDialog", statistics: false));
        Templates.Register(SettingStat, () => BuildSetting("SettingStatDialog", statistics: true));
        Templates.Register(Statistics, BuildStatistics);
    }

    private static SceneObject BuildSetting(string name, bool statistics)
    {
        SettingDialog dialog = new();
        Sprite? face = ViewBuild.UiSprite("Panel");
        SceneObject root = ViewBuild.Rect(null, name, ViewBuild.Center, Vector2.Zero, SettingDialog.PortraitSize);
        ViewBuild.Image(root, face, face != null ? Color.White : PopupKit.PanelFallback, raycast: true);
        dialog.rt = RectTransform.Of(root);
        PopupKit.Header(root, "Settings", 1000f);

        SceneObject viewport = ViewBuild.Full(root, "Scroll");
        RectTransform.Of(viewport).Stretch(30f, 30f, 30f, 170f);
        float height = statistics ? 1560f : 1420f;
        PopupKit.Scroller(viewport, vertical: true, out RectTransform content, ViewBuild.Top, new Vector2(1000f, height));
        dialog.content = content;
        SceneObject list = content.Owner;
        dialog.sprites = PopupKit.Looks();

        float y = 0f;
        SceneObject row = Row(list, "ViewRow", "View", ref y);
        dialog.auto = PopupKit.LookButton(row, "auto", "Auto", ViewBuild.Right, new Vector2(-470f, 0f), LookSize, dialog.OnAutoBtnClick);
        dialog.view3D = PopupKit.LookButton(row, "view3D", "3D", ViewBuild.Right, new Vector2(-250f, 0f), LookSize, dialog.On3DBtnClick);
        dialog.view2D = PopupKit.LookButton(row, "view2D", "2D", ViewBuild.Right, new Vector2(-30f, 0f), LookSize, dialog.On2DBtnClick);
        (dialog.soundOn, dialog.soundOff) = TwoWay(list, "SoundRow", "Sound", "soundOn", "On", dialog.OnSoundOnBtnClick, "soundOff", "Off", dialog.OnSoundOffBtnClick, ref y);
        (dialog.white, dialog.colored) = TwoWay(list, "SideRow", "Play as", "white", "White", dialog.OnWhiteBtnClick, "colored", "Black", dialog.OnColoredBtnClick, ref y);
        (dialog.lastOn, dialog.lastOff) = TwoWay(list, "LastRow", "Show last move", "lastOn", "On", dialog.OnLastOnBtnClick, "lastOff", "Off", dialog.OnLastOffBtnClick, ref y);
        (dialog.pathOn, dialog.pathOff) = TwoWay(list, "PathRow", "Show possible moves", "pathOn", "On", dialog.OnPathOnBtnClick, "pathOff", "Off", dialog.OnPathOffBtnClick, ref y);
        (dialog.attackedOn, dialog.attackedOff) = TwoWay(list, "AttackedRow", "Mark attacked pieces", "attackedOn", "On", dialog.OnAttackedOnBtnClick, "attackedOff", "Off", dialog.OnAttackedOffBtnClick, ref y);

        PopupKit.Label(list, "LevelLabel", "Level", 42f, ViewBuild.TopLeft, new Vector2(30f, -y), new Vector2(540f, 80f), TextAnchor.MiddleLeft);
        y += 80f;
        LevelStripTemplate.Strip strip = LevelStripTemplate.Build(list, ViewBuild.Top, new Vector2(0f, -y), dialog.OnLevelBtnClick, dialog.OnLeftBtnClick, dialog.OnRightBtnClick);
        dialog.diffContent = strip.Content;
        dialog.diffSrRt = RectTransform.Of(strip.View.Owner);
        dialog.levels = strip.Levels;
        y += 340f;

        PopupKit.Action(list, "PrivacyBtn", "Button_Grey", PopupKit.GreyFallback, "Privacy Policy", ViewBuild.Top, new Vector2(-235f, -y), new Vector2(440f, 110f), dialog.OnPrivacyPolicyBtnClick);
        PopupKit.Action(list, "ContactBtn", "Button_Blue", PopupKit.BlueFallback, "Feedback", ViewBuild.Top, new Vector2(235f, -y), new Vector2(440f, 110f), dialog.OnContactBtnClick);
        y += 140f;
        if (statistics)
        {
            PopupKit.Action(list, "StatisticsBtn", "Button_Gold", PopupKit.GoldFallback, "Statistics", ViewBuild.Top, new Vector2(0f, -y), new Vector2(910f, 110f), dialog.OnStatisticsBtnClick, "Icon_Statistics");
        }

        root.AddComponent(dialog);
        return root;
    }

    /// <summary>A row of the list: its caption on the left; the caller puts its buttons on the right.</summary>
    private static SceneObject Row(SceneObject list, string name, string key, ref float y)
    {
        SceneObject row = ViewBuild.Rect(list, name, ViewBuild.Top, new Vector2(0f, -y), new Vector2(1000f, RowHeight));
        PopupKit.Label(row, "Label", key, 40f, ViewBuild.Left, new Vector2(30f, 0f), new Vector2(500f, RowHeight - 10f), TextAnchor.MiddleLeft);
        y += RowHeight;
        return row;
    }

    private static (Image, Image) TwoWay(SceneObject list, string rowName, string key, string firstName, string firstKey, Action first, string secondName, string secondKey, Action second, ref float y)
    {
        SceneObject row = Row(list, rowName, key, ref y);
        Image a = PopupKit.LookButton(row, firstName, firstKey, ViewBuild.Right, new Vector2(-250f, 0f), LookSize, first);
        Image b = PopupKit.LookButton(row, secondName, secondKey, ViewBuild.Right, new Vector2(-30f, 0f), LookSize, second);
        return (a, b);
    }

    private static readonly string[][] PageKeys =
    [
        ["Games played", "Games won", "Games drawn", "Games lost", "Levels unlocked"],
        ["", "", "", ""],
        ["Games played", "Black wins", "White wins", "Draws"],
    ];

    private static readonly string[] TabKeys = ["Single Player", "Puzzles", "Two Players"];

    private static SceneObject BuildStatistics()
    {
        StatisticsDialog dialog = new();
        SceneObject root = PopupKit.Root("StatisticsDialog");
        SceneObject box = PopupKit.Box(root, "Box", new Vector2(1000f, 900f));
        PopupKit.Header(box, "Statistics", 940f);

        List<SceneObject?> sub = [];
        List<Text?> des = [];
        List<Text?> data = [];
        Sprite? off = ViewBuild.UiSprite("Tab_Off");
        Sprite? on = ViewBuild.UiSprite("Tab_On");
        for (int t = 0; t < StatisticsDialog.TabCount; t++)
        {
            int tab = t;
            string n = t.ToString(CultureInfo.InvariantCulture);
            SceneObject tabObj = ViewBuild.Rect(box, "Tab" + n, ViewBuild.Top, new Vector2((t - 1) * 310f, -170f), new Vector2(300f, 96f));
            ViewBuild.Image(tabObj, off, off != null ? Color.White : PopupKit.GreyFallback, raycast: true);
            PopupKit.Label(tabObj, "Label", TabKeys[t], 36f, ViewBuild.Center, Vector2.Zero, new Vector2(290f, 90f));
            tabObj.AddComponent<Button>().OnClick.AddListener(() => dialog.OnSubTitleBtnClick(tab));
            SceneObject highlight = ViewBuild.Full(tabObj, "TabOn" + n);
            ViewBuild.Image(highlight, on, on != null ? Color.White : PopupKit.HeaderFallback);
            PopupKit.Label(highlight, "Label", TabKeys[t], 36f, ViewBuild.Center, Vector2.Zero, new Vector2(290f, 90f), TextAnchor.MiddleCenter, Color.White).Bold = true;
            highlight.SetActive(false);

            SceneObject page = ViewBuild.Rect(box, "Page" + n, ViewBuild.Top, new Vector2(0f, -300f), new Vector2(900f, 560f));
            for (int r = 0; r < PageKeys[t].Length; r++)
            {
                float y = -r * 110f;
                SceneObject line = ViewBuild.Rect(page, "Row" + r.ToString(CultureInfo.InvariantCulture), ViewBuild.Top, new Vector2(0f, y), new Vector2(900f, 100f));
                Sprite? plate = ViewBuild.UiSprite("Panel_Dark");
                ViewBuild.Image(line, plate, plate != null ? new Color(1f, 1f, 1f, 0.18f) : new Color(0f, 0f, 0f, 0.08f));
                Text label = PopupKit.Label(line, "Label", PageKeys[t][r], 40f, ViewBuild.Left, new Vector2(40f, 0f), new Vector2(620f, 96f), TextAnchor.MiddleLeft);
                if (t == 1)
                {
                    des.Add(label);
                }

                Text value = ViewBuild.Text(line, "data" + (data.Count).ToString(CultureInfo.InvariantCulture), "0", 46f, PopupKit.Ink, TextAnchor.MiddleRight, ViewBuild.Right, new Vector2(-40f, 0f), new Vector2(220f, 96f));
                value.Bold = true;
                data.Add(value);
            }

            page.SetActive(false);
            sub.Add(highlight);
            sub.Add(page);
        }

        dialog.sub = [.. sub];
        dialog.des = [.. des];
        dialog.data = [.. data];
        dialog.OnSubTitleBtnClick(0);
        root.AddComponent(dialog);
        return root;
    }
}
