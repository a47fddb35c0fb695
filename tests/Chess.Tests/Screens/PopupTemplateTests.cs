/*
 * Builds popup templates on their own and shows popups in a running scene, then checks what came
 * out. The template test and the caption test call BuilderRegistry directly and inspect the
 * returned object, without going through DialogManager. The window test instead starts the scene,
 * resizes it, shows a popup through DialogManager and looks the live dialog up in World. Each test
 * calls StartScene, inherited through PopupsTest, before it builds or shows anything.
 */
using Chess.Foundation;
using Chess.Foundation.Dialogs;
using Chess.Foundation.Localization;
using Chess.Screens;
using Platform.Runtime;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>Every popup template builds with its class, its named parts and every caption in the tables.</summary>
public sealed class PopupTemplateTests : PopupsTest
{
    /// <summary>
    /// Each row gives the name inside the prefab path, the class expected on the root, and the
    /// parts as paths from that root. "Victory" builds "Prefabs/Dialog/VictoryDialog". Paths are
    /// separated by single spaces, so no object name in them may contain one. Setting and
    /// SettingStat are two templates carrying the same SettingDialog class.
    /// </summary>
    [Theory]
    [InlineData("Victory", typeof(VictoryDialog), "panel luceneyPanel panel/Box/Ribbon/title panel/Box/singleText panel/Box/doubleText panel/Box/badge panel/Box/topBtn/reward/rewardIcon hintCount undoCount flyIcon")]
    [InlineData("Defeat", typeof(DefeatDialog), "panel luceneyPanel panel/Box/topBtn/replay panel/Box/topBtn/menu panel/Box/topBtn/undo panel/Box/topBtn/next")]
    [InlineData("Draw", typeof(DrawDialog), "panel luceneyPanel panel/Box/text panel/Box/topBtn/undo panel/Box/topBtn/next")]
    [InlineData("NewGame", typeof(NewGameDialog), "Box/yesBtn Box/noBtn")]
    [InlineData("Back", typeof(BackDialog), "Box/yesBtn Box/noBtn Box/saveBtn")]
    [InlineData("ResignConfirm", typeof(ResignConfirmDialog), "Box/yesBtn Box/cancelBtn")]
    [InlineData("DrawConfirm", typeof(DrawConfirmDialog), "Box/yesBtn Box/cancelBtn")]
    [InlineData("Help", typeof(HelpDialog), "Box")]
    [InlineData("Opening", typeof(OpeningDialog), "Box/white Box/colored Box/PlayBtn Box/LevelStrip/sr/content/Level8/mask/adBtn")]
    [InlineData("Setting", typeof(SettingDialog), "Scroll/content/ViewRow/auto Scroll/content/AttackedRow/attackedOff Scroll/content/PrivacyBtn")]
    [InlineData("SettingStat", typeof(SettingDialog), "Scroll/content/StatisticsBtn Scroll/content/LevelStrip/LeftBtn")]
    [InlineData("Statistics", typeof(StatisticsDialog), "Box/Tab0/TabOn0 Box/Page2")]
    [InlineData("Theme", typeof(ThemeDialog), "title panel panel/content/Theme11/lockObj/unlockRt panel/content/Theme11/lockObj/lockAD")]
    public void EachPopupBuildsWithItsPartsAndNoMissingCaption(string type, Type dialogClass, string parts)
    {
        StartScene();
        SceneObject root;
        IReadOnlyList<string> missing;
        // Listening has to begin before the template is built, because a missing caption is
        // reported while building; the asserts come after the listener is closed.
        using (var heard = HeardLines.OfThisTest("Localization Key Not Found"))
        {
            root = BuilderRegistry.Instantiate("Prefabs/Dialog/" + type + "Dialog");
            missing = heard.Lines;
        }

        Assert.Empty(missing);
        Assert.IsType(dialogClass, root.GetComponent<Dialog>());
        foreach (string part in parts.Split(' '))
        {
            Assert.True(root.Find(part) != null, type + " has no " + part);
        }
    }

    /// <summary>Window shapes away from 9:16 and 16:9: a popup's panel stays inside the window, resized mid-game too.</summary>
    [Theory]
    [InlineData(true, 400, 1000, DialogType.Setting, "")]
    [InlineData(true, 700, 700, DialogType.Setting, "")]
    [InlineData(true, 700, 700, DialogType.ResignConfirm, "Box")]
    [InlineData(false, 1280, 720, DialogType.Setting, "")]
    [InlineData(false, 2000, 600, DialogType.Setting, "")]
    [InlineData(false, 2000, 600, DialogType.Victory, "panel/Box")]
    public void APopupFitsTheWindowInShapesAwayFromTheUsualOnes(bool portrait, int width, int height, DialogType type, string panel)
    {
        StartScene(portrait: portrait);
        // The resize comes after the scene has started and before the popup is shown, so the
        // layout must follow the new size rather than the one it started with.
        Screen.SetSize(width, height);
        Host.StepSeconds(0.1f);
        DialogManager.Instance!.Show(type);
        Host.StepSeconds(0.5f);
        // Single also demands that exactly one active dialog sits directly under DialogRoot; none
        // or two would throw.
        Dialog dialog = World.FindAll<Dialog>().Single(d => d.Owner.ActiveInHierarchy && d.Owner.Parent?.Name == "DialogRoot");
        // An empty panel measures the dialog's own object, otherwise the named child.
        SceneObject box = panel.Length == 0 ? dialog.Owner : dialog.Owner.Find(panel)!;
        System.Numerics.Vector3[] c = RectTransform.Of(box).GetWorldCorners();
        // Corners 0 and 2 serve as the low and high ends, with half a unit of tolerance: at
        // 2000x600, X may run from -0.5 to 2000.5 and Y from -0.5 to 600.5.
        Assert.True(c[0].X >= -0.5f && c[2].X <= width + 0.5f && c[0].Y >= -0.5f && c[2].Y <= height + 0.5f,
            $"{type} spans {c[0].X:0}..{c[2].X:0} x {c[0].Y:0}..{c[2].Y:0} in a {width}x{height} window");
    }

    /// <summary>A caption too long for one line at a good size takes two lines of whole words rather than shrinking on one.</summary>
    [Fact]
    public void ATwoWordCaptionTakesTwoLinesOfWholeWords()
    {
        LanguageService.Instance.CurrentLanguage = LanguageType.RU;
        StartScene();
        SceneObject root = BuilderRegistry.Instantiate("Prefabs/Dialog/VictoryDialog");
        Text label = root.Find("panel/Box/topBtn/nextLevel/Label")!.GetComponent<Text>()!;
        Assert.Equal(["Следующий", "уровень"], label.CurrentLayout.Lines.Select(l => l.Text.Trim()));
        // The line check alone would also pass for tiny text, so the drawn size needs its own
        // lower bound.
        Assert.True(label.DrawnFontSize >= 28f, "drawn at " + label.DrawnFontSize);
    }
}
