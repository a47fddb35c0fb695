/*
 * Fixes what callers may rely on when Json maps text to objects and back. Fill and TryFill set the
 * public members of the nested model classes and leave absent ones at their initial values, Write
 * is checked by reading its text back, and ReadFlat lists an object's members without a model.
 */
using System.Text.Json;
using Platform.Data;
using Platform.Inputs;

namespace Platform.Tests;

public sealed class JsonTests
{
    /// <summary>
    /// The data sits in public fields, which System.Text.Json skips by default, so Json has to
    /// include them.
    /// </summary>
    public sealed class Item
    {
        public string Title = "";
        public int RemindTimes;
    }

    public sealed class Section
    {
        public List<Item> Type = [];
        public string NewAppID = "";
        public Dictionary<string, string> Texts = [];
    }

    /// <summary>
    /// Several members start with values other than their type's default, so a test can tell a
    /// member left alone from one reset to zero or null.
    /// </summary>
    public sealed class Root
    {
        public Section Update = new();
        public string Kept = "default";
        public float Ratio = 0.5f;
        public bool Flag;
        public int[] Numbers = [];
        public string? Nothing;

        public int Counted { get; set; } = 3;
    }

    [Fact]
    public void Fill_matches_exact_member_names_and_keeps_defaults()
    {
        // Besides good members, the text holds unknown ones, a number in quotes, a name in the
        // wrong case and a trailing comma; none of them may make Fill fail.
        const string json = """
        {
          "Update": {
            "Type": [ { "RemindTimes": 2, "Title": "a" }, { "RemindTimes": "5", "Extra": [1, {"x": 2}] } ],
            "NewAppID": "com.example.chess",
            "Texts": { "EN": "Update", "DE": "Aktualisieren" }
          },
          "ratio": 9.0,
          "Flag": true,
          "Numbers": [3, 1, 2],
          "Counted": 7,
          "Unknown": { "deep": [true] },
        }
        """;
        Root root = Json.Fill<Root>(json);
        Assert.Equal(2, root.Update.Type.Count);
        Assert.Equal(2, root.Update.Type[0].RemindTimes);
        Assert.Equal("a", root.Update.Type[0].Title);
        Assert.Equal(5, root.Update.Type[1].RemindTimes); // numbers written as text are read
        Assert.Equal("", root.Update.Type[1].Title);
        Assert.Equal("com.example.chess", root.Update.NewAppID);
        Assert.Equal("Aktualisieren", root.Update.Texts["DE"]);
        Assert.Equal("default", root.Kept);
        Assert.Equal(0.5f, root.Ratio); // "ratio" is not "Ratio"
        Assert.True(root.Flag);
        Assert.Equal([3, 1, 2], root.Numbers);
        Assert.Null(root.Nothing);
        Assert.Equal(7, root.Counted);

        // An empty object still yields usable nested objects, because the initializers made them.
        Root empty = Json.Fill<Root>("{}");
        Assert.NotNull(empty.Update);
        Assert.Empty(empty.Update.Type);
        Assert.Equal(3, empty.Counted);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"Update\": ")]
    [InlineData("{\"Update\": \"text\"}")]
    [InlineData("[1]")]
    public void TryFill_answers_false_for_text_that_does_not_fit(string json)
    {
        // The cases cover empty text, a bare null, text cut short, and a wrong type for a member
        // or for the root. Even then value is not null, so a caller can go on with an object.
        Assert.False(Json.TryFill(json, out Root value, out string error));
        Assert.NotEmpty(error);
        Assert.NotNull(value);
    }

    [Fact]
    public void Write_uses_the_same_names()
    {
        var root = new Root { Kept = "k" };
        root.Update.Type.Add(new Item { Title = "t", RemindTimes = 4 });
        // Fill ignores names it does not know, so a member written under another name would come
        // back with its default, "default" instead of "k".
        Root back = Json.Fill<Root>(Json.Write(root));
        Assert.Equal("k", back.Kept);
        Assert.Equal(4, back.Update.Type[0].RemindTimes);
    }

    [Fact]
    public void ReadFlat_keeps_document_order_and_duplicates()
    {
        const string json = """
        { "zeta": "Z", "alpha": "A\n\"quoted\" {0}", "mid": "M", "alpha": "second", "num": 12, "obj": {"a": 1}, "nul": null }
        """;
        // The result is a list of pairs because a dictionary could not hold "alpha" twice.
        List<KeyValuePair<string, string>> members = Json.ReadFlat(json);
        Assert.Equal(["zeta", "alpha", "mid", "alpha", "num", "obj", "nul"], members.Select(m => m.Key));
        // Escapes inside a string are decoded, and the "{0}" passes through untouched.
        Assert.Equal("A\n\"quoted\" {0}", members[1].Value);
        Assert.Equal("second", members[3].Value);
        Assert.Equal("12", members[4].Value);
        // A value that is not a string comes as its JSON text, with its inner spacing kept; a JSON
        // null therefore becomes the text "null", not a null reference.
        Assert.Equal("{\"a\": 1}", members[5].Value);
        Assert.Equal("null", members[6].Value);
    }

    [Theory]
    [InlineData("[\"a\", \"b\"]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\": ")]
    [InlineData("")]
    public void ReadFlat_refuses_what_is_not_an_object(string json)
    {
        // ThrowsAny also accepts subclasses, which matters because the System.Text.Json reader
        // throws one of its own for malformed text.
        Assert.ThrowsAny<JsonException>(() => Json.ReadFlat(json));
        Assert.False(Json.TryReadFlat(json, out List<KeyValuePair<string, string>> members, out string error));
        Assert.Empty(members);
        Assert.NotEmpty(error);
    }
}
