/*
 * Checks which source a setting's value comes from: the shipped default, the user file, an
 * environment variable or a value set by code. Further tests cover a user file that is no regular
 * file, the choice of the data folder, a driver variable and the log's masking. They change state
 * of the whole process, so the class runs in a shared collection and undoes its changes in finally
 * blocks. A changed or deleted user file counts only after Settings.ReloadUserFile, so cleaning up
 * means deleting first and reloading after.
 */
using System.Text.RegularExpressions;
using Platform.Configuration;
using Platform.Host.Windowing;
using Platform.Logging;
using Platform.Saves;
using Platform.Storage;

namespace Platform.Tests;

[Collection(DataStaticsCollection.Name)]
public sealed partial class SettingsTests
{
    /// <summary>
    /// Ten digits, then two lower-case letters, and nothing around them. The regex generator
    /// supplies the body, which is why the class is partial.
    /// </summary>
    [GeneratedRegex("^[0-9]{10}[a-z]{2}$")]
    private static partial Regex PasswordShape();

    [Theory]
    [InlineData(Settings.ConfigEndpointKey)]
    [InlineData(Settings.ProbeUrlKey)]
    [InlineData(Settings.StoreHostKey)]
    [InlineData(Settings.PrivacyHostKey)]
    [InlineData(Settings.SupportEmailKey)]
    [InlineData(Settings.TranslateSiteKey)]
    public void Shipped_addresses_are_empty_so_nothing_leaves_the_machine(string key)
    {
        Assert.Equal("", Settings.Get(key));
    }

    /// <summary>
    /// Reads values no other layer may cover. A user file left behind by another test with
    /// developer set to true would fail it, so those tests delete their file and reload.
    /// </summary>
    [Fact]
    public void Shipped_defaults_hold_the_resource_password_and_the_stand_ins_choices()
    {
        Assert.Matches(PasswordShape(), Settings.ResourcePassword);
        Assert.Contains(Settings.AdMode, new[] { "always", "never", "sometimes" });
        Assert.False(Settings.Developer);
        Assert.Equal("", Settings.Language);
        foreach (int milestone in new[] { 10, 20, 50, 120, 250, 500 })
        {
            Assert.Matches("^[a-z0-9]{6}$", Settings.AttributionToken(milestone));
        }
    }

    [Theory]
    [InlineData("link-outside")]
    [InlineData("link-folder")]
    [InlineData("link-zero")]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("large")]
    public void A_user_settings_file_that_is_no_regular_file_is_set_aside_not_read_and_told(string kind)
    {
        // Holds what a planted link points to, apart from the data folder, so a change to the
        // target can be told from a change to the link.
        using var outside = new TempFolder();
        using var dir = new TempFolder();
        string userFile = dir.File(Settings.UserFileName);
        using var heard = HeardLines.Naming(userFile, level: LogLevel.Warning);
        try
        {
            DataFolder.Override(dir.Path);
            string? target = PlantedFiles.Plant(userFile, kind, outside.Path);
            if (kind == "link-outside")
            {
                // If the link were followed, this text would turn Developer on, so the false read
                // below shows that the target was not used.
                File.WriteAllText(target!, "{ \"developer\": true }");
            }

            PlantedFiles.Returns(Settings.ReloadUserFile);
            Assert.False(PlantedFiles.Returns(() => Settings.Developer));
            Assert.Contains("set aside", Assert.Single(heard.Lines), StringComparison.Ordinal);
            // File system entries are listed rather than files, since what was set aside may be a
            // folder.
            Assert.Single(Directory.GetFileSystemEntries(dir.Path, Settings.UserFileName + ".damaged-*"));
            Assert.False(Path.Exists(userFile));
            Assert.Equal([userFile], Store.SetAsideFiles);
            if (kind == "link-outside")
            {
                Assert.Equal("{ \"developer\": true }", File.ReadAllText(target!));
            }
            else
            {
                PlantedFiles.Untouched(kind, target);
            }

            // The next read finds no file: nothing more is set aside or said.
            Settings.ReloadUserFile();
            Assert.False(Settings.Developer);
            Assert.Single(heard.Lines);
        }
        finally
        {
            // Choosing another folder also empties the list of files set aside, which the last
            // assertion checks.
            DataFolder.Override(TestDataFolder.Path);
        }
        Assert.Empty(Store.SetAsideFiles);
    }

    /// <summary>
    /// The value of one key goes from "" to "user", "env" and "code" as the layers are added, then
    /// back to "env" and "" as they are taken away.
    /// </summary>
    [Fact]
    public void User_file_environment_and_code_override_in_that_order()
    {
        const string key = "layer_probe";
        string userFile = DataFolder.File(Settings.UserFileName);
        try
        {
            Assert.Equal("", Settings.Get(key));

            // The text also holds a comment, which the reader must accept, and a bare number for
            // GetInt.
            File.WriteAllText(userFile, "{ \"layer_probe\": \"user\", \"developer\": true, // comment\n \"count\": 12 }");
            Settings.ReloadUserFile();
            Assert.Equal("user", Settings.Get(key));
            Assert.True(Settings.Developer);
            Assert.Equal(12, Settings.GetInt("count"));

            // The variable's name is CHESS_ and the key in upper case. It is seen without a
            // reload, unlike the user file.
            Environment.SetEnvironmentVariable("CHESS_LAYER_PROBE", "env");
            Assert.Equal("env", Settings.Get(key));

            Settings.Set(key, "code");
            Assert.Equal("code", Settings.Get(key));
            // Null removes the value set by code instead of storing an empty one, so the variable
            // shows through again.
            Settings.Set(key, null);
            Assert.Equal("env", Settings.Get(key));

            // A damaged user file is ignored, never fatal.
            File.WriteAllText(userFile, "{ \"layer_probe\": ");
            Settings.ReloadUserFile();
            // The variable would hide what the reload did. With it gone, the empty result shows
            // that the earlier "user" value was dropped too.
            Environment.SetEnvironmentVariable("CHESS_LAYER_PROBE", null);
            Assert.Equal("", Settings.Get(key));
        }
        finally
        {
            Environment.SetEnvironmentVariable("CHESS_LAYER_PROBE", null);
            Settings.Set(key, null);
            File.Delete(userFile);
            Settings.ReloadUserFile();
        }
    }

    [Theory]
    [InlineData(Settings.LanguageKey, "fi")]
    [InlineData(Settings.AdModeKey, "never")]
    [InlineData(Settings.ConfigEndpointKey, "http://127.0.0.1:9/")]
    public void A_variable_set_empty_counts_as_unset_and_the_user_file_serves(string key, string value)
    {
        string variable = "CHESS_" + key.ToUpperInvariant();
        string userFile = DataFolder.File(Settings.UserFileName);
        try
        {
            File.WriteAllText(userFile, "{ \"" + key + "\": \"" + value + "\" }");
            Settings.ReloadUserFile();
            // An empty variable must not hide the file's value, while the "xx" set below must, so
            // it is emptiness that decides and not the variable's presence.
            Environment.SetEnvironmentVariable(variable, "");
            Assert.Equal(value, Settings.Get(key));
            Environment.SetEnvironmentVariable(variable, "xx");
            Assert.Equal("xx", Settings.Get(key));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
            File.Delete(userFile);
            Settings.ReloadUserFile();
        }
    }

    /// <summary>
    /// The order of choice is CHESS_DATA_DIR as it stands, then chess under XDG_DATA_HOME, then
    /// .local/share/chess under HOME. In the second row XDG_DATA_HOME is empty and HOME is the
    /// test's folder, so the path ends in .local/share/chess.
    /// </summary>
    [Theory]
    [InlineData("CHESS_DATA_DIR", "XDG_DATA_HOME", "chess")]
    [InlineData("XDG_DATA_HOME", "HOME", ".local/share/chess")]
    public void An_empty_folder_variable_counts_as_unset_and_the_next_choice_serves(string empty, string next, string under)
    {
        using var dir = new TempFolder();
        string? over = DataFolder.Overridden;
        string[] variables = ["CHESS_DATA_DIR", "XDG_DATA_HOME", "HOME"];
        string?[] saved = [.. variables.Select(Environment.GetEnvironmentVariable)];
        try
        {
            // This variable comes first in the order and would decide the second row if the
            // machine had it set. In the first row the next line sets it to empty.
            Environment.SetEnvironmentVariable("CHESS_DATA_DIR", null);
            Environment.SetEnvironmentVariable(empty, "");
            Environment.SetEnvironmentVariable(next, dir.Path);
            // Without an override the folder is chosen from the variables again, so this must
            // follow their setting.
            DataFolder.Override(null);
            Assert.Equal(dir.File(under), DataFolder.Path);
        }
        finally
        {
            // A variable that was not set was saved as null, which unsets it again. The variables
            // go back before the override, since a null override reads them.
            for (int i = 0; i < variables.Length; i++)
            {
                Environment.SetEnvironmentVariable(variables[i], saved[i]);
            }

            DataFolder.Override(over);
        }
    }

    [Fact]
    public void A_driver_variable_set_empty_gets_the_games_default_and_one_set_is_kept()
    {
        string? saved = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        // One thread fewer than the processors, at least one and at most SoftwareThreads. On a
        // machine with one processor, Max(1, 0) gives 1.
        string expected = Math.Min(DriverHints.SoftwareThreads, Math.Max(1, Environment.ProcessorCount - 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Environment.SetEnvironmentVariable("LP_NUM_THREADS", "");
            DriverHints.Apply();
            Assert.Equal(expected, Environment.GetEnvironmentVariable("LP_NUM_THREADS"));

            Environment.SetEnvironmentVariable("LP_NUM_THREADS", "1");
            DriverHints.Apply();
            Assert.Equal("1", Environment.GetEnvironmentVariable("LP_NUM_THREADS"));
        }
        finally
        {
            // The window host's own value: what every window of the process gets.
            Environment.SetEnvironmentVariable("LP_NUM_THREADS", saved);
            DriverHints.Apply();
        }
    }

    [Fact]
    public void The_log_writes_lines_to_its_file_in_the_data_folder_and_masks_secrets()
    {
        string password = Settings.ResourcePassword;
        // A marker of its own lets the test find its lines among those that other tests write to
        // the same log.
        string marker = "marker-" + Guid.NewGuid().ToString("N");
        IReadOnlyList<string> seen;
        var heard = HeardLines.OfThisTest(marker);
        try
        {
            Log.Warning(marker + " opening with " + password);
            // The secret is masked by its value, so it must be set before the line holding it is
            // logged.
            Settings.Set("analytics_key", "ANALYTICSSECRET12345");
            Log.Error(marker + " key ANALYTICSSECRET12345 failed");
        }
        finally
        {
            heard.Dispose();
            Settings.Set("analytics_key", null);
        }

        seen = heard.Lines;

        Assert.Equal(2, seen.Count);
        Assert.DoesNotContain(seen, line => line.Contains(password, StringComparison.Ordinal));
        Assert.DoesNotContain(seen, line => line.Contains("ANALYTICSSECRET12345", StringComparison.Ordinal));

        string file = Path.Combine(DataFolder.Path, Log.FileName);
        // The lines reach the file apart from the calls that log them, so the file is read only
        // after the flush reports them written.
        Assert.True(Log.Flush(TimeSpan.FromSeconds(30)), "the log did not write its lines");
        Assert.Equal(file, Log.CurrentFile);
        string content;
        // Sharing for reading and writing lets the file be opened while the log still has it open
        // for writing.
        using (var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
        {
            content = reader.ReadToEnd();
        }
        Assert.Contains(marker + " opening with ***", content, StringComparison.Ordinal);
        Assert.DoesNotContain(password, content, StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_with_an_exception_keeps_the_message_apart_and_the_stack_trace()
    {
        string marker = "marker-" + Guid.NewGuid().ToString("N");
        IReadOnlyList<string> seen;
        var heard = HeardLines.OfThisTest(marker);
        try
        {
            ThrowingHelper();
        }
        catch (InvalidOperationException e)
        {
            Log.Error(marker + " in a frame", e);
        }
        finally
        {
            heard.Dispose();
        }

        seen = heard.Lines;
        string line = Assert.Single(seen);
        // The line joins the message, the exception's type and its own message, in that order.
        Assert.Contains(marker + " in a frame: System.InvalidOperationException: boom", line, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowingHelper), line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Inlined, the method would have no frame of its own in the stack trace, where the test looks
    /// for its name.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ThrowingHelper() => throw new InvalidOperationException("boom");
}
