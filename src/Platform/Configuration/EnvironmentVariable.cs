namespace Platform.Configuration;

/// <summary>
/// Reads the process's environment for the game, under one rule: a variable set to the empty
/// text counts as unset (as a shell's <c>VAR= ./run.sh</c> means), so it never hides what another
/// layer (the user's settings, the default) says.
/// </summary>
public static class EnvironmentVariable
{
    /// <summary>The variable's value; null when it is unset or empty.</summary>
    public static string? Get(string name)
    {
        string? value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>The whole environment as "NAME=value" entries, as a program the game starts inherits it.</summary>
    public static List<string> Entries()
    {
        var entries = new List<string>();
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
        {
            entries.Add(entry.Key + "=" + entry.Value);
        }

        return entries;
    }
}
