using Chess.Tests.Content;
using Platform;

namespace Chess.Tests.Screens;

/// <summary>A damaged installation, on a copy of the resources: the start-up names what is missing, once, where the player sees it.</summary>
public sealed class InstallCheckTests : ScreensTest
{
    private readonly DamagedResources copy = new();

    public override void Dispose()
    {
        copy.Dispose();
        TaskManager.Instance.Init();
        InstallCheck.Run();
        base.Dispose();
    }

    private void Damage(string what)
    {
        switch (what)
        {
            case "board":
                Directory.Delete(copy.PathOf("Sprite/2D"), recursive: true);
                break;
            case "puzzle":
                File.WriteAllBytes(copy.PathOf("EndingLevel/level_1.bytes"), [1, 2, 3, 4]);
                break;
            case "piece":
                // Cut short, as by a copy that broke off: the header still reads.
                string king = copy.PathOf(DamagedPiece);
                byte[] bytes = File.ReadAllBytes(king);
                File.WriteAllBytes(king, bytes[..(bytes.Length / 2)]);
                break;
            case "settings":
                File.WriteAllText(copy.PathOf("settings.json"), "{ \"resource_password\": ");
                break;
        }
    }

    private const string DamagedPiece = "Sprite/Art/Pieces/2D_Boxwood/WKing.png";

    public static TheoryData<string[], string[]> Damages => new()
    {
        { [], [] },
        { ["piece"], [DamagedPiece] },
        { ["board", "puzzle"], ["Sprite/2D", "EndingLevel/level_1"] },
        { ["settings"], ["settings.json", "EndingLevel/level_0", "EndingLevel/level_1", "EndingLevel/level_2", "EndingLevel/level_3", "TeachConfig", "TaskConfig"] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void TheStartUpNamesWhatIsMissingInOneLogLineAndOnTheHomeScreen(string[] damages, string[] missing)
    {
        foreach (string d in damages)
        {
            Damage(d);
        }

        copy.Use();
        List<string> errors = [];
        Log.Written += (level, text) =>
        {
            if (level >= LogLevel.Error && text.StartsWith("The installation is incomplete", StringComparison.Ordinal))
            {
                errors.Add(text);
            }
        };
        Splash splash = Launch();
        Host.Step();
        Assert.NotNull(splash);
        Assert.Equal(missing, InstallCheck.Missing);
        Assert.Equal(missing.Length == 0 ? 0 : 1, errors.Count);

        Home home = OpenHome();
        SceneObject? notice = home.rect!.Owner.Find(InstallCheck.NoticeName);
        Assert.Equal(missing.Length > 0, notice != null);
        if (notice != null)
        {
            string text = notice.Find("Text")!.GetComponent<Text>()!.Value;
            Assert.All(missing, name => Assert.Contains(name, text, StringComparison.Ordinal));
        }
    }
}
