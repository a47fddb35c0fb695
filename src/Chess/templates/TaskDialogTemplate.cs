using System.Numerics;
using Platform;

namespace Chess;

/// <summary>The daily tasks popup: a column of four rows in portrait, two by two in landscape, the strip below.</summary>
public static class TaskDialogTemplate
{
    public const string Path = "Prefabs/Dialog/TaskDialog";

    public static void Register() => Templates.Register(Path, Build);

    private static SceneObject Build()
    {
        SceneObject root = RewardPopupParts.Root("TaskDialog");
        TaskDialog dialog = new();
        Sprite?[] rowSprites = RowSprites();

        dialog.panel2D = RewardPopupParts.Panel(root, "Panel2D", RewardPopupParts.Portrait);
        RewardPopupParts.Title(dialog.panel2D, RewardPopupParts.L("Daily Tasks"));
        RewardPopupParts.Close(dialog.panel2D, dialog.OnCloseBtnClick);
        dialog.task2D = new TaskItem[4];
        for (int i = 0; i < 4; i++)
        {
            dialog.task2D[i] = Row(dialog.panel2D, i, new Vector2(0f, -150f - (i * 262f)), 940f, rowSprites);
        }

        dialog.sr2D = Strip(dialog.panel2D, new Vector2(940f, 330f), portrait: true);

        dialog.panel3D = RewardPopupParts.Panel(root, "Panel3D", RewardPopupParts.Landscape);
        RewardPopupParts.Title(dialog.panel3D, RewardPopupParts.L("Daily Tasks"));
        RewardPopupParts.Close(dialog.panel3D, dialog.OnCloseBtnClick);
        dialog.task3D = new TaskItem[4];
        for (int i = 0; i < 4; i++)
        {
            Vector2 at = new(i % 2 == 0 ? -432f : 432f, -128f - (i / 2 * 252f));
            dialog.task3D[i] = Row(dialog.panel3D, i, at, 848f, rowSprites);
        }

        dialog.sr3D = Strip(dialog.panel3D, new Vector2(1712f, 230f), portrait: false);
        dialog.panel3D.SetActive(false);

        (dialog.hintCount, dialog.undoCount) = RewardWidgetTemplates.Counters(root);
        dialog.flyIcon = RewardWidgetTemplates.BuildFlyIcon(root);
        root.AddComponent(dialog);
        return root;
    }

    /// <summary>0 the undo, 1 the hint, 2..6 the row icons by where Go leads, 7..15 the amounts 1..9.</summary>
    private static Sprite?[] RowSprites()
    {
        var sprites = new List<Sprite?> { ViewBuild.UiSprite("Icon_Undo"), ViewBuild.UiSprite("Icon_Hint") };
        for (int m = 0; m < 5; m++)
        {
            sprites.Add(ViewBuild.UiSprite("Task_" + m));
        }

        for (int n = 1; n <= 9; n++)
        {
            sprites.Add(ViewBuild.UiSprite("Amount_" + n));
        }

        return [.. sprites];
    }

    private static TaskItem Row(SceneObject panel, int slot, Vector2 at, float width, Sprite?[] sprites)
    {
        SceneObject obj = ViewBuild.Rect(panel, "Task" + slot, ViewBuild.Top, at, new Vector2(width, 240f), new Vector2(0.5f, 1f));
        Sprite? plate = ViewBuild.UiSprite("Tab_Off");
        ViewBuild.Image(obj, plate, plate != null ? Color.White : new Color(1f, 1f, 1f, 0.7f));
        TaskItem row = new() { index = slot, sprites = sprites };
        float textWidth = width - 520f;

        row.icon = RewardPopupParts.Picture(obj, "Icon", "Task_0", ViewBuild.Left, new Vector2(92f, 0f));
        row.taskName = ViewBuild.Text(obj, "Name", "", 42f, RewardPopupParts.Ink, TextAnchor.MiddleLeft, ViewBuild.Left, new Vector2(170f, 70f), new Vector2(textWidth, 56f));
        row.taskName.Bold = true;
        RewardPopupParts.Fit(row.taskName);
        RectTransform.Of(row.taskName.Owner).Pivot = new Vector2(0f, 0.5f);
        row.taskDes = ViewBuild.Text(obj, "Des", "", 30f, RewardPopupParts.SoftInk, TextAnchor.MiddleLeft, ViewBuild.Left, new Vector2(170f, 12f), new Vector2(textWidth, 70f));
        RectTransform.Of(row.taskDes.Owner).Pivot = new Vector2(0f, 0.5f);
        RewardPopupParts.Fit(row.taskDes, wrapped: true);
        row.barImg = RewardPopupParts.Bar(obj, "Bar", ViewBuild.Left, new Vector2(170f, -62f), new Vector2(textWidth - 110f, 38f));
        RectTransform.Of(row.barImg.Owner.Parent!).Pivot = new Vector2(0f, 0.5f);
        row.barText = ViewBuild.Text(obj, "BarText", "0/1", 32f, RewardPopupParts.Ink, TextAnchor.MiddleRight, ViewBuild.Left, new Vector2(170f + textWidth, -62f), new Vector2(100f, 44f));
        RectTransform.Of(row.barText.Owner).Pivot = new Vector2(1f, 0.5f);

        row.rewardIcon = RewardPopupParts.Picture(obj, "RewardIcon", "Icon_Hint", ViewBuild.Right, new Vector2(-300f, 34f), 0.62f);
        row.rewardCount = RewardPopupParts.Picture(obj, "RewardCount", "Amount_1", ViewBuild.Right, new Vector2(-300f, -44f), 0.85f);

        row.goBtn = RewardPopupParts.Centered(RewardPopupParts.Labeled(obj, "GoBtn", "Button_Green", RewardPopupParts.L("Go"), ViewBuild.Right, new Vector2(-118f, 52f), new Vector2(196f, 92f), null));
        row.refreshBtn = RewardPopupParts.Centered(RewardPopupParts.Glyph(obj, "RefreshBtn", "Button_Blue", "Icon_Refresh", ViewBuild.Right, new Vector2(-118f, -54f), new Vector2(196f, 92f), null, video: true));
        row.collectBtn = RewardPopupParts.Centered(RewardPopupParts.Labeled(obj, "CollectBtn", "Button_Gold", RewardPopupParts.L("Collect"), ViewBuild.Right, new Vector2(-118f, 0f), new Vector2(200f, 116f), null, fontSize: 40f));

        SceneObject stamp = ViewBuild.Rect(obj, "Completed", ViewBuild.Right, new Vector2(-190f, 0f), new Vector2(170f, 170f), new Vector2(0.5f, 0.5f));
        ViewBuild.Image(stamp, ViewBuild.UiSprite("Stamp_Done"), Color.White);
        row.completed = stamp.AddComponent<AlphaGroup>();
        row.completed.BlocksHits = false;
        stamp.SetActive(false);
        obj.AddComponent(row);
        return row;
    }

    private static TaskReward Strip(SceneObject panel, Vector2 size, bool portrait)
    {
        SceneObject obj = ViewBuild.Rect(panel, "TaskReward", ViewBuild.Bottom, new Vector2(0f, portrait ? 34f : 26f), size, new Vector2(0.5f, 0f));
        Sprite? back = ViewBuild.UiSprite("Panel_Dark");
        ViewBuild.Image(obj, back, back != null ? new Color(1f, 1f, 1f, 0.92f) : new Color(0.12f, 0.14f, 0.18f, 0.9f));
        TaskReward strip = new();
        Color light = new(0.98f, 0.95f, 0.88f);

        // Every element is placed by its centre from the strip's centre. Portrait: the bar and the
        // box above, the countdown below; landscape: bar, box and countdown side by side.
        float barWidth = portrait ? 560f : 700f;
        Vector2 bar = portrait ? new Vector2(-150f, 56f) : new Vector2(-440f, 10f);
        Vector2 box = portrait ? new Vector2(300f, 60f) : new Vector2(130f, 0f);
        Vector2 clock = portrait ? new Vector2(0f, -100f) : new Vector2(560f, 0f);
        T C<T>(T c)
            where T : Component => RewardPopupParts.Centered(c);

        C(RewardPopupParts.Fit(ViewBuild.Text(obj, "Hint", RewardPopupParts.L("Complete 3 tasks to open the chest."), 32f, light, TextAnchor.MiddleCenter,
            ViewBuild.Center, bar + new Vector2(0f, 64f), new Vector2(barWidth + 40f, 50f)), wrapped: true));
        strip.bar = RewardPopupParts.Bar(obj, "Bar", ViewBuild.Center, bar, new Vector2(barWidth, 40f));
        C(strip.bar.Owner.Parent!.GetComponent<RectTransform>()!);
        strip.taskTexts = new Text[3];
        for (int i = 0; i < 3; i++)
        {
            float x = bar.X - (barWidth / 2f) + (barWidth * (i + 1) / 3f) - 40f;
            strip.taskTexts[i] = C(ViewBuild.Text(obj, "Step" + (i + 1), "", 30f, light, TextAnchor.MiddleCenter, ViewBuild.Center, new Vector2(x, bar.Y - 50f), new Vector2(160f, 44f)));
        }

        SceneObject boxObj = ViewBuild.Rect(obj, "BoxBtn", ViewBuild.Center, box, new Vector2(160f, 128f), new Vector2(0.5f, 0.5f));
        ViewBuild.Image(boxObj, ViewBuild.UiSprite("Box"), Color.White, raycast: true);
        strip.boxBtn = boxObj.AddComponent<Button>();
        // A box not yet earned is dimmed, not see-through.
        strip.boxBtn.DisabledColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        SceneObject lid = ViewBuild.Rect(boxObj, "BoxTop", ViewBuild.Center, TaskReward.LidClosed, new Vector2(176f, 64f), new Vector2(0.5f, 0.2f));
        ViewBuild.Image(lid, ViewBuild.UiSprite("Box_Lid"), Color.White);
        strip.boxTopRt = RectTransform.Of(lid);

        Vector2 label = portrait ? clock + new Vector2(-200f, 0f) : clock + new Vector2(-70f, 50f);
        Vector2 time = portrait ? clock + new Vector2(90f, 0f) : clock + new Vector2(-70f, -12f);
        Vector2 refresh = portrait ? clock + new Vector2(300f, 0f) : clock + new Vector2(180f, 0f);
        C(RewardPopupParts.Fit(ViewBuild.Text(obj, "TimeLabel", RewardPopupParts.L("New tasks in"), 32f, light, portrait ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter,
            ViewBuild.Center, label, new Vector2(portrait ? 300f : 320f, 50f))));
        strip.time = C(ViewBuild.Text(obj, "Time", "00:00:00", 46f, new Color(1f, 0.85f, 0.4f), TextAnchor.MiddleCenter, ViewBuild.Center, time, new Vector2(240f, 60f)));
        strip.time.Bold = true;
        strip.refreshBtn = RewardPopupParts.Glyph(obj, "RefreshAllBtn", "Button_Blue", "Icon_Refresh", ViewBuild.Center, refresh, new Vector2(120f, 96f), null);
        obj.AddComponent(strip);
        return strip;
    }
}
