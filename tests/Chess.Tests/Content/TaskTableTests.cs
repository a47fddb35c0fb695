using System.Globalization;
using System.Text;
using System.Text.Json;
using Chess.Game;
using Chess.Tests.Foundation;
using Platform.Data;

namespace Chess.Tests.Content;

/// <summary>
/// The daily task tables, one per interface language, read back as the game reads them: the packed
/// resource "TaskConfig/{code}" through the protected-resource reader, filled by field name.
/// </summary>
public sealed class TaskTableTests : FoundationTest
{
    private static readonly string[] Fields =
        ["index", "id", "name", "des", "type", "modeType", "count", "level", "rewardType", "rewardCount"];

    // The task kinds that advance each id; a record of another kind never counts anything.
    private static readonly int[] GameIds = [0, 1, 2, 5, 8, 9, 10, 11, 14, 15];
    private static readonly int[] MoveIds = [3, 4, 6, 7];
    private static readonly int[] OtherIds = [12, 13];

    // Where Go may lead for what each id counts, by id: 0 and 4 a game against the engine, 1 the
    // puzzles, 2 a two-player game, 3 a popup.
    private static readonly int[][] GoTargets =
    [
        [0, 4], // 0 game ends
        [0, 4], // 1 win
        [0, 4], // 2 three wins
        [0, 4], // 3 pawn captures
        [0, 1, 2, 4], // 4 promotion, any game
        [0, 4], // 5 quick game
        [0, 4], // 6 castling
        [0, 1, 2, 4], // 7 en passant, any game
        [0, 4], // 8 draw
        [1], // 9 puzzles played
        [1], // 10 puzzles solved
        [1], // 11 puzzles solved
        [3], // 12 videos: the shop
        [3], // 13 theme unlock: the theme picker
        [0, 4], // 14 win at Expert
        [2], // 15 two-player game
    ];

    // A number other than the target that a text may name: the move limit of the quick game, and the
    // "2" of "two players" that Japanese and Korean write with a digit.
    private static readonly Dictionary<int, string> FixedNumbers = new() { [5] = "20", [15] = "2" };

    public static TheoryData<string> Codes()
    {
        var data = new TheoryData<string>();
        foreach (var (code, _) in Languages())
        {
            data.Add(code);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Table_reads_back_as_sixteen_records_in_id_order_with_every_field(string code)
    {
        string text = ChessTool.GetFileString("TaskConfig/" + code);
        Assert.False(string.IsNullOrEmpty(text), "TaskConfig/" + code + " does not read back");

        // The layout itself: one member "tasks", records with exactly the ten fields, texts as strings
        // and everything else as plain integers (a misspelt key would silently fill a default).
        using (var doc = JsonDocument.Parse(text))
        {
            Assert.Equal(["tasks"], doc.RootElement.EnumerateObject().Select(m => m.Name));
            var records = doc.RootElement.GetProperty("tasks").EnumerateArray().ToList();
            Assert.Equal(16, records.Count);
            foreach (var record in records)
            {
                var members = record.EnumerateObject().ToList();
                Assert.Equal(Fields, members.Select(m => m.Name));
                foreach (var member in members)
                {
                    bool isText = member.Name is "name" or "des";
                    Assert.Equal(isText ? JsonValueKind.String : JsonValueKind.Number, member.Value.ValueKind);
                    Assert.True(isText || member.Value.TryGetInt32(out _), $"{code}: {member.Name} is not an integer");
                }
            }
        }

        Assert.True(Json.TryFill(text, out TaskTable table, out string error), error);
        Assert.Equal(Enumerable.Range(0, 16), table.tasks.Select(t => t.id));
    }

    [Fact]
    public void Every_language_has_a_table_and_the_tables_differ_only_in_their_texts()
    {
        var codes = Languages().Select(l => l.Code).ToList();
        Assert.Equal(23, codes.Count);

        // No table without a language and none missing: a stray file would never be read.
        var packed = Directory.GetFiles(ResourceFiles.PathOf("TaskConfig")).Select(f => Path.GetFileName(f));
        Assert.Equal(codes.Select(c => c + ".bytes").Order(StringComparer.Ordinal), packed.Order(StringComparer.Ordinal));

        var english = Read("en");
        foreach (string code in codes)
        {
            var table = Read(code);
            for (int i = 0; i < 16; i++)
            {
                Assert.Equal(english[i] with { name = "", des = "" }, table[i] with { name = "", des = "" });
            }
        }
    }

    [Fact]
    public void Records_fit_the_rules_that_count_draw_and_pay_them()
    {
        var tasks = Read("en");
        foreach (var t in tasks)
        {
            int expectedType = GameIds.Contains(t.id) ? 0 : MoveIds.Contains(t.id) ? 1 : OtherIds.Contains(t.id) ? 2 : -1;
            Assert.True(expectedType == t.type, $"task {t.id}: type {t.type}, its progress needs {expectedType}");
            Assert.InRange(t.level, 0, 2);
            Assert.Contains(t.modeType, GoTargets[t.id]);
            Assert.InRange(t.count, 1, 99);
            Assert.InRange(t.rewardType, 0, 1);

            // One amount picture per count from 1 to 9.
            Assert.InRange(t.rewardCount, 1, 9);
        }

        // A harder tier never pays less than an easier one.
        for (int tier = 0; tier < 2; tier++)
        {
            Assert.True(tasks.Where(t => t.level == tier).Max(t => t.rewardCount) <= tasks.Where(t => t.level == tier + 1).Min(t => t.rewardCount),
                $"tier {tier + 1} pays less than tier {tier}");
        }

        // The first draw, and a draw after any list a day can hold, find a task for every slot, and
        // so does the refresh of any slot of any such list.
        AssertDrawable(tasks, [12, 13, 14, 15]);
        var byTier = Enumerable.Range(0, 3).Select(tier => tasks.Where(t => t.level == tier).Select(t => t.id).ToList()).ToList();
        int lists = 0;
        foreach (int a in byTier[0])
        {
            foreach (int b in byTier[1])
            {
                foreach (int c in byTier[2])
                {
                    foreach (int d in byTier[2].Where(d => d > c))
                    {
                        int[] day = [a, b, c, d];
                        AssertDrawable(tasks, day);
                        foreach (int slot in day)
                        {
                            int tier = tasks[slot].level;
                            Assert.True(tasks.Any(t => t.level == tier && !day.Contains(t.id)), $"no refresh for task {slot} in {string.Join(";", day)}");
                        }

                        lists++;
                    }
                }
            }
        }

        Assert.True(lists > 0);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Texts_are_short_translated_in_the_languages_script_and_name_the_target(string code)
    {
        string folder = Languages().Single(l => l.Code == code).Folder;
        var tasks = Read(code);
        var english = Read("en");
        string expert = LanguageTable.Table(folder)["Expert"];
        LocalizationTests.Scripts.TryGetValue(folder, out var inScript);

        int copiedNames = 0;
        foreach (var t in tasks)
        {
            foreach (string text in new[] { t.name, t.des })
            {
                string what = $"{code} task {t.id}: \"{text}\"";
                Assert.False(string.IsNullOrWhiteSpace(text), what);
                Assert.Equal(text.Trim(), text);

                // Shown as they stand: nothing fills a placeholder or breaks a line.
                Assert.True(text.IndexOfAny(['{', '}', '\n', '\r']) < 0, what + " holds a placeholder or a line break");
                Assert.True(inScript == null || LanguageTable.CountIn(text, inScript) > 0, what + " is not in the language's script");

                // The counts are written in the digits the progress text uses, and no wrong number.
                Assert.True(text.All(c => !char.IsDigit(c) || char.IsAsciiDigit(c)), what + " uses other digits");
                foreach (string number in Numbers(text))
                {
                    bool fits = number == t.count.ToString(CultureInfo.InvariantCulture)
                        || (FixedNumbers.TryGetValue(t.id, out string? fixedNumber) && number == fixedNumber);
                    Assert.True(fits, $"{what} names {number}, its target is {t.count}");
                }
            }

            Assert.True(t.name.EnumerateRunes().Count() <= 24, $"{code} task {t.id}: the title \"{t.name}\" is long");
            Assert.True(t.des.EnumerateRunes().Count() <= 80, $"{code} task {t.id}: the description \"{t.des}\" is long");

            // Targets from three up are named in digits (a language may say one or two in words or a dual).
            if (t.count >= 3)
            {
                Assert.Contains(t.count.ToString(CultureInfo.InvariantCulture), Numbers(t.des));
            }

            // The quick game names its move limit.
            if (t.id == 5)
            {
                Assert.Contains(FixedNumbers[5], Numbers(t.des));
            }

            if (code != "en")
            {
                Assert.NotEqual(english[t.id].des, t.des);
                if (string.Equals(english[t.id].name, t.name, StringComparison.OrdinalIgnoreCase))
                {
                    copiedNames++;
                }
            }
        }

        // The strong-engine task names the level title the game shows for level 4.
        Assert.Contains(expert, tasks[14].des, StringComparison.Ordinal);

        // A few titles are the same word ("Promotion", "En passant"); more is an untranslated table.
        Assert.True(copiedNames <= 2, $"{code}: {copiedNames} titles are the English ones");
        Assert.Equal(16, tasks.Select(t => t.name).Distinct().Count());
        Assert.Equal(16, tasks.Select(t => t.des).Distinct().Count());
    }

    // The language codes the game reads the tables by, with their localization folders.
    private static List<(string Code, string Folder)> Languages()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ResourceFiles.PathOf("LocalizationConfig.json")));
        var languages = new List<(string, string)>();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            string code = member.Name.ToLowerInvariant();
            string folder = member.Value.GetString() ?? "";

            // The localization table of the folder carries the same code in its file name.
            Assert.True(File.Exists(Path.Combine(LanguageTable.FolderPath(folder), code + ".json")), $"{folder} has no {code}.json");
            languages.Add((code, folder));
        }

        return languages;
    }

    private static List<TaskRow> Read(string code)
    {
        string text = ChessTool.GetFileString("TaskConfig/" + code);
        Assert.True(Json.TryFill(text, out TaskTable table, out string error), $"TaskConfig/{code}: {error}");
        return table.tasks;
    }

    private static void AssertDrawable(List<TaskRow> tasks, int[] excluded)
    {
        int[] needed = [1, 1, 2];
        for (int tier = 0; tier < 3; tier++)
        {
            int candidates = tasks.Count(t => t.level == tier && !excluded.Contains(t.id));
            Assert.True(candidates >= needed[tier], $"tier {tier} has {candidates} candidates after {string.Join(";", excluded)}");
        }
    }

    private static List<string> Numbers(string text)
    {
        var numbers = new List<string>();
        var run = new StringBuilder();
        foreach (char c in text + " ")
        {
            if (char.IsAsciiDigit(c))
            {
                run.Append(c);
            }
            else if (run.Length > 0)
            {
                numbers.Add(run.ToString());
                run.Clear();
            }
        }

        return numbers;
    }

    // The table as the game fills it, by the resource's field names.
    public sealed class TaskTable
    {
        public List<TaskRow> tasks = [];
    }

    public sealed record TaskRow
    {
        public int index;
        public int id;
        public string name = "";
        public string des = "";
        public int type;
        public int modeType;
        public int count;
        public int level;
        public int rewardType;
        public int rewardCount;
    }
}
