/*
 * Runs the translation tool in-process through its RunAsync and judges it by exit code, printed
 * text, files written and requests the fake site recorded. Each test writes small English tables
 * into a temporary folder, starts a site whose handler decides the answers, then runs the tool
 * with arguments naming both. Exit code 0 means tables were made, 1 that a run failed at the site,
 * and 2 that it was refused before any request. The data folder override and the time-out are
 * static state, so a test that changes them has to put them back.
 */
using System.Text.Json;
using Chess.Rewards;
using Chess.Tests.Content;
using Chess.Tests.GameCore;
using Platform.Data;
using Platform.Storage;
using Platform.UI;
using Translate;
using TranslateTool = Translate.Program;

namespace Chess.Tests.Tools;

/// <summary>
/// The translation tool against a stand-in site on 127.0.0.1: what it asks, and tables the game
/// reads back. The tool keeps its state in statics, so these run in the one serial collection.
/// </summary>
[Collection(GameCore.GameStateCollection.Name)]
public sealed class TranslateToolTests : IDisposable
{
    /// <summary>
    /// Mixes an ampersand, a comma, non-ASCII letters and a placeholder, so URL escaping, HTML
    /// decoding and JSON writing each have something to get wrong.
    /// </summary>
    private const string Cyrillic = "Tom & Jerry, привет {0}";
    /// <summary>
    /// Holds a double quote, a backslash and a newline, which JSON must escape, and an apostrophe,
    /// which it need not.
    /// </summary>
    private const string Tricky = "He said \"hi\" \\ back\nit's";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case has its own
    /// folder and its own captured output.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("translate-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    /// <summary>
    /// Points the data folder inside the temporary one, so a run without --out writes there and not
    /// into the user's real data.
    /// </summary>
    public TranslateToolTests() => DataFolder.Override(Path.Combine(dir, "data"));

    /// <summary>
    /// Only the path is formed here. The folder is not created, so tests can take its absence as
    /// proof that the tool wrote nothing.
    /// </summary>
    private string Out => Path.Combine(dir, "out");

    public void Dispose()
    {
        // The override is static and would outlive this instance, leaving later tests pointed at a
        // deleted folder.
        DataFolder.Override(null);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async System.Threading.Tasks.Task Localization_asks_each_text_as_the_page_does_and_writes_tables_the_game_reads_back_exact()
    {
        WriteEnglish("en.json", new() { ["Greeting"] = Cyrillic, ["Quote"] = "Say it", ["Moves"] = "Moves: {0}" });

        // A decoy block before the real one: the last block is the translation. French loses its placeholder.
        using var site = new FakeTranslateSite(r =>
        {
            // "Say it" becomes the tricky text in every language, and French "Moves: {0}" becomes
            // "Coups" without its placeholder. Anything else comes back behind its language code,
            // so "Moves: {0}" for ar gives "[ar] Moves: {0}".
            var q = r.Query();
            string translation = q["q"] == "Say it" ? Tricky : q["tl"] == "fr" && q["q"] == "Moves: {0}" ? "Coups" : "[" + q["tl"] + "] " + q["q"];
            return (200, "<div class=\"result-container\">decoy</div>" + FakeTranslateSite.Page(translation));
        });

        Assert.Equal(0, await RunTool("localization", site));
        // 22 languages times 3 texts is 66, so no text is skipped, merged or asked twice.
        Assert.Equal(22 * 3, site.Requests.Count);
        FakeRequest first = site.Requests.First();
        // Spaces must be %20 and the ampersand %26; a bare ampersand would end the q parameter
        // after "Tom ". The prefix stops three letters into the Cyrillic word, and the decoded
        // comparison below covers the rest.
        Assert.StartsWith("GET /m?sl=auto&tl=ar&hl=en&q=Tom%20%26%20Jerry%2C%20%D0%BF%D1%80%D0%B8", first.RequestLine, StringComparison.Ordinal);
        Assert.EndsWith(" HTTP/1.1", first.RequestLine, StringComparison.Ordinal);
        Assert.Equal(Cyrillic, first.Query()["q"]);
        Assert.Equal("XMLHttpRequest", first.Headers["X-Requested-With"]);
        Assert.Equal(WebTranslate.Accept, first.Headers["Accept"]);
        Assert.Equal(WebTranslate.UserAgent, first.Headers["User-Agent"]);
        Assert.Equal(site.Address, first.Headers["Referer"]);

        // Both sides are sorted because the file system promises no order. Equality also rules out
        // leftover files beside the tables.
        Assert.Equal(NewBehaviourScript.country.Select(c => c + ".json").Order(), Directory.GetFiles(Out).Select(Path.GetFileName).Order());
        string text = File.ReadAllText(Path.Combine(Out, "ar.json"));
        // Pins the exact bytes of the layout: one entry per line in source order, non-ASCII
        // letters, ampersand and apostrophe left as they are, and a final newline.
        Assert.Equal(
            "{\n\"Greeting\":\"[ar] Tom & Jerry, привет {0}\",\n\"Quote\":\"He said \\\"hi\\\" \\\\ back\\nit's\",\n\"Moves\":\"[ar] Moves: {0}\"\n}\n",
            text);
        Assert.Equal(
            [new("Greeting", "[ar] " + Cyrillic), new("Quote", Tricky), new KeyValuePair<string, string>("Moves", "[ar] Moves: {0}")],
            Json.ReadFlat(text));

        string report = output.ToString();
        Assert.Contains("Greeting:[ar] " + Cyrillic, report, StringComparison.Ordinal);
        // "Coups" lost {0}, so the report must name that entry once. The Arabic text kept its
        // placeholder and must not be named.
        Assert.Single(report.Split('\n'), l => l.StartsWith("fr Moves", StringComparison.Ordinal));
        Assert.DoesNotContain("ar Moves", report, StringComparison.Ordinal);
    }

    [Fact]
    public async System.Threading.Tasks.Task Tasks_change_only_the_name_and_description_of_each_record()
    {
        // Uses the game's own task file, found beside the resource folder, so the test follows its
        // real fields. It is copied because the tool is given a content folder under the temporary
        // one.
        string english = Path.Combine(Path.GetDirectoryName(ResourceFiles.Root)!, "content", "tasks", "en.json");
        Directory.CreateDirectory(Path.Combine(dir, "content", "tasks"));
        File.Copy(english, Path.Combine(dir, "content", "tasks", "en.json"));
        using var site = new FakeTranslateSite(r => (200, FakeTranslateSite.Page("[" + r.Query()["tl"] + "] " + r.Query()["q"])));

        Assert.Equal(0, await RunTool("tasks", site, "--content", Path.Combine(dir, "content")));
        using JsonDocument source = JsonDocument.Parse(File.ReadAllText(english));
        foreach (string code in NewBehaviourScript.country)
        {
            using JsonDocument made = JsonDocument.Parse(File.ReadAllText(Path.Combine(Out, code + ".json")));
            // The root must hold "tasks" and nothing else.
            Assert.Equal(["tasks"], made.RootElement.EnumerateObject().Select(m => m.Name));
            var before = source.RootElement.GetProperty("tasks").EnumerateArray().ToList();
            var after = made.RootElement.GetProperty("tasks").EnumerateArray().ToList();
            Assert.Equal(before.Count, after.Count);
            for (int i = 0; i < before.Count; i++)
            {
                // Builds the expected members in order: name and des gain the language prefix, and
                // other values keep their raw JSON text, so even a number's spelling may not
                // change.
                var want = before[i].EnumerateObject().Select(m => m.Name is "name" or "des"
                    ? (m.Name, JsonSerializer.Serialize("[" + code + "] " + m.Value.GetString()))
                    : (m.Name, m.Value.GetRawText()));
                // The two translated strings are decoded and serialized again on both sides, so a
                // different but equal escaping does not fail the test. Comparing sequences also
                // checks member order.
                Assert.Equal(want, after[i].EnumerateObject().Select(m => (m.Name, m.Name is "name" or "des" ? JsonSerializer.Serialize(m.Value.GetString()) : m.Value.GetRawText())));
            }
        }
    }

    [Theory]
    [InlineData("500")]
    [InlineData("refused")]
    public async System.Threading.Tasks.Task A_failed_request_ends_the_run_and_writes_no_table(string failure)
    {
        WriteEnglish("en.json", new() { ["A"] = "One", ["B"] = "Two" });
        // French is the sixth language. With two texts each, five languages give 10 good answers
        // and the first French request fails, which makes 11.
        using var site = new FakeTranslateSite(r => r.Query()["tl"] == "fr" ? (500, "busy") : (200, FakeTranslateSite.Page("x")));
        string address = site.Address;
        if (failure == "refused")
        {
            // Closing the site frees its port, so connecting is refused. The address was read
            // beforehand, and the second Dispose at the end of the test returns at once.
            site.Dispose();
        }

        // Without --out the tables go to the data folder.
        Assert.Equal(1, await TranslateTool.RunAsync(["localization", "--site", address, "--resources", dir, "--pause", "0"], output, error));
        Assert.Contains("failed", error.ToString(), StringComparison.Ordinal);

        // The languages before French were made, but a run that did not end makes no table.
        Assert.Equal(failure == "500" ? (5 * 2) + 1 : 0, site.Requests.Count);
        // The trailing star also catches a partly written table whose temporary name continues
        // after .json. The folder itself may not exist.
        Assert.Empty(Directory.Exists(DataFolder.Path) ? Directory.GetFiles(DataFolder.Path, "*.json*") : []);
    }

    [Theory]
    [InlineData("no result", "Translate: the site's page holds no translation into ar of \"One\"")]
    [InlineData("empty result", "Translate: the site's page holds no translation into ar of \"One\"")]
    [InlineData("gzip", "Translate: a request to the site failed: the answer is compressed (gzip), which was not asked for")]
    [InlineData("gzip unlabelled", "Translate: a request to the site failed: the answer is gzip data, which was not asked for")]
    [InlineData("latin-1", "Translate: a request to the site failed: the answer is not UTF-8 text")]
    [InlineData("longer", "Translate: a request to the site failed: the answer is longer than its announced 66 bytes")]
    [InlineData("shorter", "Translate: a request to the site failed: the answer ended after 66 of its announced 100 bytes")]
    public async System.Threading.Tasks.Task A_page_that_is_not_what_was_asked_for_ends_the_run_in_one_line_and_writes_nothing(string answer, string message)
    {
        // Two texts in 22 languages would need 44 requests, so the single recorded request shows
        // that the first bad page stops the run.
        WriteEnglish("en.json", new() { ["A"] = "One", ["B"] = "Two" });
        byte[] page = System.Text.Encoding.UTF8.GetBytes(FakeTranslateSite.Page("Eins"));
        // "longer" sends 17 bytes beyond the 66 announced, and the default case, "shorter",
        // announces 100 but closes after 66. In "latin-1" the ö is the single byte F6, which
        // cannot start a UTF-8 character.
        using var site = new FakeTranslateSite(_ => answer switch
        {
            "no result" => new FakeReply(200, "<html><body>Try again later</body></html>"),
            "empty result" => new FakeReply(200, FakeTranslateSite.Page(" ")),
            "gzip" => new FakeReply(200, "", Bytes: Gzip(page), ContentEncoding: "gzip"),
            "gzip unlabelled" => new FakeReply(200, "", Bytes: Gzip(page)),
            "latin-1" => new FakeReply(200, "", Bytes: System.Text.Encoding.Latin1.GetBytes("<div class=\"result-container\">Größe</div>")),
            "longer" => new FakeReply(200, "", Bytes: [.. page, .. "<!-- and more -->"u8], Announce: page.Length),
            _ => new FakeReply(200, "", Bytes: page, Announce: 100),
        });

        Assert.Equal(1, await RunTool("localization", site));
        // The expected messages above spell out 66, so a change to the fake page's markup shows up
        // here as the cause.
        Assert.Equal(66, page.Length);
        Assert.Equal([message], error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Single(site.Requests);
        Assert.False(Directory.Exists(Out));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1:21/")]
    [InlineData("other site")]
    [InlineData("https same host")]
    [InlineData("300 MB")]
    [InlineData("2 MB unstated")]
    [InlineData("redirect loop")]
    public async System.Threading.Tasks.Task A_hostile_answer_is_a_failed_request_in_one_line(string attack)
    {
        WriteEnglish("en.json", new() { ["A"] = "One" });
        // A second site on another port. Had the tool followed the redirect off the first site,
        // the request would be recorded here.
        using var other = new FakeTranslateSite(_ => (200, FakeTranslateSite.Page("elsewhere")));
        // The handler needs the address of the site it is being passed to, which does not exist
        // yet. The variable is filled after construction and before the run sends its first
        // request.
        FakeTranslateSite? self = null;
        // 300L << 20 is 314,572,800 bytes, announced in the head. 2L << 20 is 2,097,152 bytes with
        // no Content-Length, so that size shows only while reading. The default case sends the
        // test's own text as the Location.
        using var site = new FakeTranslateSite(r => attack switch
        {
            "other site" => new FakeReply(302, "", other.Address + "/m?q=x"),
            "https same host" => new FakeReply(301, "", self!.Address.Replace("http:", "https:", StringComparison.Ordinal) + "/m"),
            "300 MB" => new FakeReply(200, "", FillerBytes: 300L << 20),
            "2 MB unstated" => new FakeReply(200, "", FillerBytes: 2L << 20, StateLength: false),
            "redirect loop" => new FakeReply(302, "", "/m?again"),
            _ => new FakeReply(302, "", attack),
        });
        self = site;

        Assert.Equal(1, await RunTool("localization", site));
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Only the start is compared because the reason after it differs by case. Assert.Single
        // also returns the one line it found.
        Assert.StartsWith("Translate: a request to the site failed: ", Assert.Single(lines), StringComparison.Ordinal);
        Assert.Empty(other.Requests);
        Assert.False(Directory.Exists(Out));
        // Six allows the first request and five followed redirects; the loop would otherwise go on
        // without end.
        Assert.True(site.Requests.Count <= 6, "redirects followed: " + site.Requests.Count);
    }

    // The connection, the head and every read of the body are bounded by the one time-out.
    [Theory]
    [InlineData("no connection")]
    [InlineData("no answer")]
    [InlineData("half a head")]
    [InlineData("10 bytes of the body")]
    public async System.Threading.Tasks.Task A_site_that_stalls_is_given_up_at_the_time_out(string stall)
    {
        WriteEnglish("en.json", new() { ["A"] = "One" });
        byte[] page = System.Text.Encoding.UTF8.GetBytes(FakeTranslateSite.Page("Eins"));
        // The default case sends 10 of 66 announced bytes and then goes silent. "no connection"
        // also falls there, but its run uses the other listener and never reaches this handler.
        using var site = new FakeTranslateSite(_ => stall switch
        {
            "no answer" => new FakeReply(200, "", Stall: FakeStall.BeforeHead),
            "half a head" => new FakeReply(200, "", Stall: FakeStall.InHead),
            _ => new FakeReply(200, "", Bytes: page[..10], Announce: page.Length, Stall: FakeStall.AfterBody),
        });
        using var full = new FullListener();
        string address = stall == "no connection" ? full.Address : site.Address;

        // The time-out is static, so the old value is restored in the finally block even when an
        // assertion fails.
        int timeout = WebTranslate.TimeoutMilliseconds;
        WebTranslate.TimeoutMilliseconds = 300;
        try
        {
            string[] args = ["localization", "--site", address, "--out", Out, "--resources", dir, "--pause", "0"];
            // Task.Run keeps a run that blocks its thread from also holding up WaitAsync, which
            // throws once the guard time has passed.
            Assert.Equal(1, await System.Threading.Tasks.Task.Run(() => TranslateTool.RunAsync(args, output, error)).WaitAsync(Guard));
        }
        finally
        {
            WebTranslate.TimeoutMilliseconds = timeout;
        }

        Assert.Equal(["Translate: a request to the site failed: no answer within 300 ms"], error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Exactly one request in the other cases means a stalled one is not tried again.
        Assert.Equal(stall == "no connection" ? 0 : 1, site.Requests.Count);
        Assert.False(Directory.Exists(Out));
    }

    // Hundreds of requests come before the tables are written: a place they cannot go is told first.
    [Theory]
    [InlineData("a file", "Translate: the output folder {out} is a file")]
    [InlineData("below a file", "Translate: the output folder {out} cannot be written: ")]
    [InlineData("a folder that cannot be written", "Translate: the output folder {out} cannot be written: ")]
    [InlineData("a folder in place of a table", "Translate: fr.json in the output folder {out} is a folder")]
    public async System.Threading.Tasks.Task An_output_folder_that_cannot_be_written_is_refused_before_the_first_request(string place, string message)
    {
        WriteEnglish("en.json", new() { ["A"] = "One" });
        using var site = new FakeTranslateSite(_ => (200, FakeTranslateSite.Page("x")));
        string file = Path.Combine(dir, "file");
        File.WriteAllText(file, "kept");
        string target = place switch
        {
            "a file" => file,
            "below a file" => Path.Combine(file, "tables"),
            _ => Out,
        };
        if (place == "a folder in place of a table")
        {
            // Creates the output folder too, so the folder itself is usable and only the French
            // table's name is taken.
            Directory.CreateDirectory(Path.Combine(Out, "fr.json"));
        }

        // Null in the other cases, which a using declaration accepts; the arguments then fall back
        // to the plain target.
        using var locked = place == "a folder that cannot be written" ? new UnwritableFolder(Out) : null;
        string[] args = ["localization", "--site", site.Address, "--out", locked?.Path ?? target, "--resources", dir, "--pause", "0"];

        Assert.Equal(2, await TranslateTool.RunAsync(args, output, error));
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Compares the start only, since messages ending in a colon go on with a reason.
        Assert.StartsWith(message.Replace("{out}", locked?.Path ?? target, StringComparison.Ordinal), line, StringComparison.Ordinal);
        Assert.Empty(site.Requests);
        Assert.Equal("kept", File.ReadAllText(file));
        // Checking whether the folder can be written must leave no trace: nothing new in it, and
        // no folder created where there was none.
        Assert.Equal(place == "a folder in place of a table" ? ["fr.json"] : [], Directory.Exists(Out) ? Directory.GetFileSystemEntries(Out).Select(Path.GetFileName) : []);
    }

    [Fact]
    public async System.Threading.Tasks.Task A_missing_output_folder_is_left_missing_until_the_tables_are_written()
    {
        WriteEnglish("en.json", new() { ["A"] = "One" });
        // German is the seventh language and there is one text, so six good answers and the
        // failure make 7 requests.
        using var site = new FakeTranslateSite(r => r.Query()["tl"] == "de" ? (500, "busy") : (200, FakeTranslateSite.Page("x")));
        string deep = Path.Combine(Out, "a", "b");

        Assert.Equal(1, await TranslateTool.RunAsync(["localization", "--site", site.Address, "--out", deep, "--resources", dir, "--pause", "0"], output, error));
        // Looks at the topmost missing folder, so a parent created early is noticed as well.
        Assert.False(Directory.Exists(Out));
        Assert.Equal(7, site.Requests.Count);
    }

    [Fact]
    public async System.Threading.Tasks.Task A_redirect_within_the_site_is_followed()
    {
        WriteEnglish("en.json", new() { ["A"] = "One" });
        // A request for /m is sent on to /moved with its query intact. The second request no
        // longer matches the prefix and gets the translation, which needs the tl and q it carried
        // over.
        using var site = new FakeTranslateSite(r => r.RequestLine.StartsWith("GET /m?sl", StringComparison.Ordinal)
            ? new FakeReply(302, "", "/moved?" + r.RequestLine.Split(' ')[1].Split('?')[1])
            : new FakeReply(200, FakeTranslateSite.Page("[" + r.Query()["tl"] + "] " + r.Query()["q"])));

        Assert.Equal(0, await RunTool("localization", site));
        Assert.Equal("{\n\"A\":\"[ar] One\"\n}\n", File.ReadAllText(Path.Combine(Out, "ar.json")));
    }

    [Fact]
    public async System.Threading.Tasks.Task A_key_that_two_English_files_define_stops_the_tool_before_any_request()
    {
        WriteEnglish("a.json", new() { ["Play"] = "Play" });
        // The repeated key comes second here and has another text, so neither value could be
        // picked without losing one.
        WriteEnglish("b.json", new() { ["Stop"] = "Stop", ["Play"] = "Go" });
        using var site = new FakeTranslateSite(_ => (200, FakeTranslateSite.Page("x")));

        Assert.Equal(2, await RunTool("localization", site));
        Assert.Contains("\"Play\" is defined in a.json and again in b.json", error.ToString(), StringComparison.Ordinal);
        Assert.Empty(site.Requests);
        Assert.False(Directory.Exists(Out));
    }

    [Theory]
    [InlineData("localization", "", "translate_site")]
    [InlineData("tasks", "ftp://127.0.0.1", "http or https")]
    [InlineData("words", "http://127.0.0.1", "usage")]
    public async System.Threading.Tasks.Task Without_a_usable_site_or_command_the_tool_stops_with_a_message(string command, string site, string message)
    {
        // An empty site leaves --site out altogether instead of passing an empty value.
        string[] args = site.Length == 0 ? [command, "--out", Out] : [command, "--site", site, "--out", Out];
        Assert.Equal(2, await TranslateTool.RunAsync(args, output, error));
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(Out));
    }

    // Guards against a run that the time-out does not end; it is many times the time-out.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Extra arguments go after the common ones. A pause of 0 keeps the 22 languages from slowing
    /// the tests.
    /// </summary>
    private System.Threading.Tasks.Task<int> RunTool(string command, FakeTranslateSite site, params string[] more) =>
        TranslateTool.RunAsync([command, "--site", site.Address, "--out", Out, "--resources", dir, "--pause", "0", .. more], output, error);

    private static byte[] Gzip(byte[] bytes)
    {
        using var packed = new MemoryStream();
        // The inner stream must be closed before the bytes are taken, because GZipStream writes
        // its last block and trailer on disposal.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal))
        {
            gzip.Write(bytes);
        }

        return packed.ToArray();
    }

    private void WriteEnglish(string file, Dictionary<string, string> entries)
    {
        string folder = Path.Combine(dir, "Localization", "English");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, file), JsonSerializer.Serialize(entries));
    }
}
