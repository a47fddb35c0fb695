/*
 * Checks the desktop side of the device layer: starting programs, opening web addresses, sending
 * feedback mail, capturing the screen, and reading the language. The constructor swaps the static
 * launcher and data folder of Device for a recorder and a temporary folder, so a test reads what
 * would have been started from the launched list instead of starting it. Dispose puts the statics
 * back. The program start test goes round the recorder and runs a real shell, and the locale test
 * saves and restores the process's environment variables itself.
 */
using System.Text;
using Platform.Desktop;
using Platform.Storage;
using Platform.UI;

namespace Platform.Tests;

/// <summary>
/// Tests of one xUnit collection run one after another, which matters here because Device's
/// launcher, data folder and language override are static.
/// </summary>
[Collection("Runtime")]
public sealed class DeviceTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "chess-device-" + Guid.NewGuid().ToString("N"));
    private readonly List<(string Program, string[] Args)> launched = [];
    /// <summary>
    /// Field initializers run before the constructor's body, so these two hold the delegates from
    /// before the swap.
    /// </summary>
    private readonly Func<string, IReadOnlyList<string>, bool> oldLauncher = Device.Launcher;
    private readonly Func<string> oldFolder = Device.DataFolder;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every theory row starts with its own
    /// folder and an empty list.
    /// </summary>
    public DeviceTests()
    {
        Directory.CreateDirectory(folder);
        Device.Launcher = (p, a) =>
        {
            // The arguments are copied, so the record stays as it was at the call whatever happens
            // to the caller's list later.
            launched.Add((p, a.ToArray()));
            return true;
        };
        Device.DataFolder = () => folder;
    }

    public void Dispose()
    {
        Device.Launcher = oldLauncher;
        Device.DataFolder = oldFolder;
        // Cleared rather than put back: a test that sets the override leaves none behind, even
        // when an assertion fails midway.
        Device.LanguageOverride = null;
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// A program the game starts writes to the outputs it is given (the process's real ones), not
    /// to the descriptors 1 and 2 the game drains; one that is not there is said as such.
    /// </summary>
    [Fact]
    public void A_started_program_writes_to_the_outputs_it_is_given()
    {
        using var output = new TestPipe();
        using var error = new TestPipe();
        Assert.True(ProgramStart.Start("sh", ["-c", "echo to the output; echo to the error output >&2"], output.Writer, error.Writer, out var problem), problem);
        string said = string.Empty, complained = string.Empty;
        // Each drain adds what has arrived so far, and the wait ends once both pipes have given
        // something. The two texts are kept apart, so swapped outputs would show in the equalities
        // below.
        Assert.True(Waits.BoundedWait.Until(
            () =>
            {
                said += output.Drain();
                complained += error.Drain();
                return said.Length > 0 && complained.Length > 0;
            },
            TimeSpan.FromMinutes(1)));
        Assert.Equal("to the output\n", said);
        Assert.Equal("to the error output\n", complained);

        Assert.False(ProgramStart.Start("no-such-program-of-the-tests", [], output.Writer, error.Writer, out problem));
        Assert.Contains("No such file", problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://store.example/store/apps/details?id=velmorix", true)]
    [InlineData("http://127.0.0.1:8080/support/policy.html", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("", false)]
    [InlineData("--help https://example.com", false)]
    public void OnlyWebAddressesOpenAndAsOneArgument(string url, bool opens)
    {
        Assert.Equal(opens, Device.OpenUrl(url));
        if (opens)
        {
            var (program, args) = Assert.Single(launched);
            Assert.Equal("xdg-open", program);
            // The launcher gets the parsed address in its absolute form as a single argument. The
            // row beginning with --help must therefore launch nothing, or xdg-open could take it
            // as an option.
            Assert.Equal([new Uri(url).AbsoluteUri], args);
        }
        else
        {
            Assert.Empty(launched);
        }
    }

    [Fact]
    public void FeedbackMailIsAnRfc822MessageWithTheScreenshot()
    {
        var shot = Path.Combine(folder, "ScreenShot.png");
        // The screenshot does not exist yet, so the mail is refused before anything is launched.
        Assert.False(Device.SendMail(["support@example.com"], "Chess", "body", shot));
        Assert.Empty(launched);

        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5 };
        File.WriteAllBytes(shot, png);
        // The line break in the subject would start a header of its own. Carriage return and line
        // feed each become a space, hence the two spaces before Bcc: in the expected subject.
        Assert.True(Device.SendMail(["support@example.com"], "Chess\r\nBcc: someone@example.com", "----Please don't delete the important info below!----\nOS:test", shot));
        var (program, args) = Assert.Single(launched);
        Assert.Equal("xdg-open", program);
        var mail = File.ReadAllText(args[0]);
        Assert.StartsWith(folder, args[0], StringComparison.Ordinal);
        var lines = mail.Split("\r\n");
        Assert.Contains("To: support@example.com", lines);
        Assert.Contains("Subject: Chess  Bcc: someone@example.com", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("Bcc:", StringComparison.Ordinal));
        Assert.Contains("Content-Type: image/png; name=\"ScreenShot.png\"", lines);
        Assert.Contains(Convert.ToBase64String(png), lines);
        // The body's bare line feed is expected as CRLF before encoding. The base64 text may be
        // wrapped over lines, so the breaks are taken out before the search.
        Assert.Contains(Convert.ToBase64String(Encoding.UTF8.GetBytes("----Please don't delete the important info below!----\r\nOS:test")), mail.Replace("\r\n", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void AMailThatCannotBeWrittenIsRefusedNotThrown()
    {
        var shot = Path.Combine(folder, "ScreenShot.png");
        File.WriteAllBytes(shot, [0x89, 0x50, 0x4E, 0x47]);

        // Where the mail goes stands a folder: the write fails with an access error.
        Directory.CreateDirectory(Path.Combine(folder, "Feedback.eml"));
        Assert.False(Device.SendMail(["support@example.com"], "Chess", "body", shot));
        Assert.Empty(launched);
    }

    [Fact]
    public void AnEmptySupportAddressLeavesNoEmptyToHeader()
    {
        // The offset of 5.5 hours must come out as +0530, hours and minutes, not as a decimal.
        var date = new DateTimeOffset(2024, 3, 5, 14, 7, 9, TimeSpan.FromHours(5.5));
        var none = FeedbackMail.Build(["", " "], "Chess", "body", null, date).Split("\r\n");
        Assert.DoesNotContain(none, l => l.StartsWith("To:", StringComparison.Ordinal));
        Assert.Contains("Date: Tue, 05 Mar 2024 14:07:09 +0530", none);
        var one = FeedbackMail.Build(["", "support@example.com"], "Chess", "body", null, date).Split("\r\n");
        Assert.Contains("To: support@example.com", one);
    }

    [Theory]
    [InlineData("ScreenShot.png", true)]
    [InlineData("../ScreenShot.png", false)]
    [InlineData("sub/ScreenShot.png", false)]
    [InlineData("/tmp/ScreenShot.png", false)]
    [InlineData("..", false)]
    public void CapturesGoToTheDataFolderOnly(string name, bool accepted)
    {
        // Headless, a blank image of the screen's size is written at once.
        Device.CaptureScreen(name);
        var path = Path.Combine(folder, name);
        Assert.Equal(accepted, File.Exists(path));
        // The parent is the system's temporary folder, where ../ScreenShot.png would land if the
        // name were followed.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(folder)!, "ScreenShot.png"));
        if (accepted)
        {
            using var png = SkiaSharp.SKBitmap.Decode(path);
            Assert.Equal((Screen.Width, Screen.Height), (png.Width, png.Height));
        }
    }

    [Fact]
    public void DeviceTextsAndTheLanguageOverride()
    {
        Assert.NotEmpty(Device.OperatingSystem);
        Assert.NotEmpty(Device.Model);
        Assert.NotEmpty(Device.AppVersion);
        Device.LanguageOverride = "ar-EG";
        Assert.Equal("ar", Device.LanguageCode);
        Assert.Equal("Arabic", Device.DisplayLanguage);
        Assert.Equal("eg", Device.NetworkCountry);
        Device.LanguageOverride = "hi";
        Assert.Equal("Hindi", Device.DisplayLanguage);
        // Nothing to assert: the call only has to return without throwing.
        Device.Vibrate();
    }

    /// <summary>The locale variables as the C library reads them: the first set and not empty names the language.</summary>
    [Theory]
    [InlineData("", null, "de_DE.UTF-8", "de-DE")]
    [InlineData(null, "", "fr_FR.UTF-8", "fr-FR")]
    [InlineData("", "", "sv_SE", "sv-SE")]
    [InlineData("ru_RU.UTF-8", null, "de_DE.UTF-8", "ru-RU")]
    [InlineData(null, "pt_BR.UTF-8@euro", "de_DE.UTF-8", "pt-BR")]
    [InlineData("C.UTF-8", null, "de_DE.UTF-8", "")]
    [InlineData("POSIX", null, null, "")]
    public void TheSystemLanguageIsTheFirstLocaleVariableSetAndNotEmpty(string? all, string? messages, string? lang, string expected)
    {
        // Environment variables belong to the whole process, so the old values are kept and put
        // back even when the assertion fails.
        string[] variables = ["LC_ALL", "LC_MESSAGES", "LANG"];
        string?[] saved = [.. variables.Select(Environment.GetEnvironmentVariable)];
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", all);
            Environment.SetEnvironmentVariable("LC_MESSAGES", messages);
            Environment.SetEnvironmentVariable("LANG", lang);
            // The encoding and modifier are dropped and the underscore becomes a hyphen:
            // pt_BR.UTF-8@euro gives pt-BR. C and POSIX give the invariant culture, whose name is
            // empty, and C.UTF-8 in LC_ALL still wins over a German LANG.
            Assert.Equal(expected, Device.SystemCulture.Name);
        }
        finally
        {
            for (int i = 0; i < variables.Length; i++)
            {
                Environment.SetEnvironmentVariable(variables[i], saved[i]);
            }
        }
    }
}
