/*
 * Runs the developer panel's commands and checks the stored values, the log line and the panel's
 * own presence. The constructor turns the developer setting on, swaps in puzzle groups of known
 * size and registers the panel; Dispose undoes the static changes before the base class cleans up.
 * Command tests call the handler directly on a panel from Panel and compare one State string, so
 * an unwanted change to another value fails too. The presence tests load a bare scene and work the
 * panel with scripted keys and clicks.
 */
using Chess.Foundation;
using Chess.Foundation.Assets;
using Chess.Screens;
using Chess.Templates;
using Chess.Tests.Foundation;
using Platform.Configuration;
using Platform.Inputs;
using Platform.Runtime;
using Platform.Saves;
using Platform.SceneLoading;
using Platform.UI;

namespace Chess.Tests.Screens;

/// <summary>The developer's test panel: only under the developer setting, F12, and what each command stores.</summary>
public sealed class TestModeTests : FoundationTest
{
    /// <summary>
    /// What State returns for the values each command test starts from, and so the expected result
    /// of every refused command. A dash in such a string means that the key is absent; pieces shows
    /// the stored value and the one in use.
    /// </summary>
    private const string Before = "reward=1 bonus=0 hint=3 undo=3 pieces=2/2 unlock=0";

    private readonly HeardLines lines;
    private readonly List<List<string>> shippedEndings;

    public TestModeTests()
    {
        Settings.Set(Settings.DeveloperKey, "true");
        lines = HeardLines.OfThisTest();
        // Group 2 holds 20 puzzles, the others 5.
        shippedEndings = AssetManager.Instance.endings;
        AssetManager.Instance.endings = [.. Enumerable.Range(0, 4).Select(g => Enumerable.Repeat("8/8/8/8/8/8/8/K1k5 w - - 0 1", g == 2 ? 20 : 5).ToList())];
        TestModeTemplate.Register();
    }

    public override void Dispose()
    {
        // These are static or listen to static output, so leaving them would carry the setting,
        // the puzzles or the listener into later tests.
        lines.Dispose();
        Settings.Set(Settings.DeveloperKey, null);
        AssetManager.Instance.endings = shippedEndings;
        base.Dispose();
    }

    /// <summary>
    /// Group 2 has 20 puzzles, so 20 is the last number taken and 21 is refused. Modes 1 and 3 each
    /// set one test key and remove the other, and mode 7 removes both. The line naming two commands
    /// runs only the hint: undo stays 3.
    /// </summary>
    [Theory]
    [InlineData("ending 12", "reward=1 bonus=0 hint=3 undo=3 pieces=2/2 unlock=12", "Set Ending Level Unlock 12")]
    [InlineData("ending 20", "reward=1 bonus=0 hint=3 undo=3 pieces=2/2 unlock=20", "Set Ending Level Unlock 20")]
    [InlineData("ending 21", Before, "refused")]
    [InlineData("ending ", Before, "refused")]
    [InlineData("mode 3", "reward=- bonus=1 hint=3 undo=3 pieces=2/2 unlock=0", "Set mode 3")]
    [InlineData("mode 7", "reward=- bonus=- hint=3 undo=3 pieces=2/2 unlock=0", "Set mode 7")]
    [InlineData("mode 1", "reward=1 bonus=- hint=3 undo=3 pieces=2/2 unlock=0", "Set mode 1")]
    [InlineData("mode x", Before, "refused")]
    [InlineData("help", Before, null)]
    [InlineData("hint 250", "reward=1 bonus=0 hint=250 undo=3 pieces=2/2 unlock=0", "Set Hint Count 250")]
    [InlineData("hint 99999999999", Before, "refused")]
    [InlineData("undo 0", "reward=1 bonus=0 hint=3 undo=0 pieces=2/2 unlock=0", "Set Undo Count 0")]
    [InlineData("pieces 12", "reward=1 bonus=0 hint=3 undo=3 pieces=1/1 unlock=0", "Set pieces mode 1")]
    [InlineData("pieces 7", Before, "refused")]
    [InlineData("undo 4, then hint 9", "reward=1 bonus=0 hint=9 undo=3 pieces=2/2 unlock=0", "Set Hint Count 9")]
    public void A_command_stores_its_value_or_is_refused_and_changes_nothing(string command, string after, string? line)
    {
        Store.SetInt("RewardTestUser", 1);
        Store.SetInt("BonusTestUser", 0);
        GameData.Hint = 3;
        GameData.Undo = 3;
        Store.SetInt("ChessPiecesUser", 2);
        Strategy.ChessPiecesUserMode = 2;
        // Chooses the group whose size limits "ending" and which receives the unlock.
        GameData.EndingOptionSelect = 2;
        TestMode mode = Panel();
        lines.Clear();

        mode.homeInput!.Value = command;
        mode.OnHomeTestBtnClick();

        Assert.Equal(after, State());
        // The field is emptied after a refused command too.
        Assert.Equal(string.Empty, mode.homeInput.Value);
        // A null expectation means no line at all, as for "help". Refusals are cut to one word
        // here, since this test is about their effect and not their wording.
        Assert.Equal(line == null ? [] : [line], lines.Select(l => l.StartsWith("Test command refused", StringComparison.Ordinal) ? "refused" : l));
        Assert.False(Store.HasKey("Ending_Level_Unlock_1"));
    }

    [Fact]
    public void Without_the_developer_setting_no_scene_gets_a_panel_and_a_made_one_is_gone_after_the_first_frame()
    {
        // Takes back what the constructor set, so both ways of getting a panel are tried without
        // the setting: loading a scene, and making one by hand.
        Settings.Set(Settings.DeveloperKey, null);
        Scenes.Register("Probe", () => _ = new SceneObject("Probe"));
        Scenes.LoadNow("Probe");
        Assert.Null(World.FindFirst<TestMode>(includeInactive: true));

        BuilderRegistry.Instantiate(TestModeTemplate.Path);
        Host.Step();
        Assert.Null(World.FindFirst<TestMode>(includeInactive: true));
    }

    [Fact]
    public void Under_the_setting_each_scene_has_one_hidden_panel_that_F12_toggles_and_whose_buttons_run_the_fields()
    {
        // The constructor has registered the panel already; with this second call, the single
        // panel found below shows that registering twice does not give a scene two.
        TestModeTemplate.Register();
        Scenes.Register("Probe", () => _ = new SceneObject("Probe"));
        Scenes.LoadNow("Probe");
        Host.Step();
        Assert.Single(World.FindAll<TestMode>());
        SceneObject panel = World.FindFirst<TestMode>()!.panel!;
        Assert.False(panel.ActiveSelf);

        Host.Script.Tap(TestMode.ToggleKey);
        Host.Step(2);
        Assert.True(panel.ActiveSelf);

        // Typed into the command field, run by its button.
        Host.Script.Click(Center("TestMode/Panel/Command")).Type("hint 17").Idle(1).Click(Center("TestMode/Panel/HomeTestBtn"));
        // The script plays its click, typing, pause and second click over several frames, so the
        // result is read only after eight.
        Host.Step(8);
        Assert.Equal(17, GameData.Hint);
        Assert.Equal("Set Hint Count 17", World.FindFirst<TestMode>()!.status!.Value);

        Host.Script.Tap(TestMode.ToggleKey);
        Host.Step(2);
        Assert.False(panel.ActiveSelf);

        // The next scene gets a panel of its own.
        Scenes.LoadNow("Probe");
        Assert.Single(World.FindAll<TestMode>());
    }

    private TestMode Panel()
    {
        // The step takes the panel through its first frame, which it survives only under the
        // developer setting.
        TestMode mode = BuilderRegistry.Instantiate(TestModeTemplate.Path).GetComponent<TestMode>()!;
        Host.Step();
        return mode;
    }

    private static string State()
    {
        // The dash keeps a missing key apart from a stored 0, the very difference between "mode 7"
        // and a bonus of 0.
        static string Key(string key) => Store.HasKey(key) ? Store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        return $"reward={Key("RewardTestUser")} bonus={Key("BonusTestUser")} hint={GameData.Hint} undo={GameData.Undo} pieces={Store.GetInt("ChessPiecesUser")}/{Strategy.ChessPiecesUserMode} unlock={GameData.EndingLevelUnlock}";
    }

    /// <summary>
    /// The centre is taken when the script is built, so the object must exist and stand in its
    /// final place by then.
    /// </summary>
    private static System.Numerics.Vector2 Center(string path) => RectTransform.Of(World.FindByName(path)!).ScreenCenter;
}
