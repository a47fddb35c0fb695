using System.Globalization;
using Platform.Host.Scripts;
using Platform.Inputs;
using Platform.Saves;

namespace Chess.Screens;

/// <summary>
/// The script verb <c>store expect KEY VALUE</c>: it checks a saved value (an integer, a
/// decimal number or a text, or "absent" for a key that is not there).
/// </summary>
public static class StoreScript
{
    public const string Absent = "absent";

    public static void Register() => ScriptRunner.Register("store", Read);

    /// <summary>Checks the words and returns the step that compares the saved value.</summary>
    public static ScriptStep Read(string[] words)
    {
        (string key, string wanted) = Words(words);
        return _ => Compare(key, wanted);
    }

    /// <summary>Compares at once: the failure, or null when the saved value is the wanted one.</summary>
    public static string? Run(string[] words)
    {
        (string key, string wanted) = Words(words);
        return Compare(key, wanted);
    }

    private static (string Key, string Wanted) Words(string[] words) =>
        words.Length >= 3 && words[0].Equals("expect", StringComparison.OrdinalIgnoreCase)
            ? (words[1], string.Join(' ', words, 2, words.Length - 2))
            : throw new ArgumentException("store expect KEY VALUE|" + Absent);

    private static string? Compare(string key, string wanted)
    {
        if (!Store.HasKey(key))
        {
            return wanted == Absent ? null : key + " is absent";
        }

        return Holds(key, wanted, out string actual) ? null : key + " is " + actual;
    }

    /// <summary>Compares the stored value with the wanted text by the value's own kind.</summary>
    private static bool Holds(string key, string wanted, out string actual)
    {
        // A read of another kind gives the fallback, so two fallbacks tell the stored kind apart.
        if (Store.GetInt(key, 1) == Store.GetInt(key, 2))
        {
            int value = Store.GetInt(key);
            actual = value.ToString(CultureInfo.InvariantCulture);
            return int.TryParse(wanted, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n == value;
        }

        if (Store.GetFloat(key, 1f).Equals(Store.GetFloat(key, 2f)))
        {
            float value = Store.GetFloat(key);
            actual = value.ToString("R", CultureInfo.InvariantCulture);
            return float.TryParse(wanted, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && MathF.Abs(f - value) <= 1e-6f * MathF.Max(1f, MathF.Abs(value));
        }

        actual = "\"" + Store.GetString(key) + "\"";
        return Store.GetString(key) == wanted;
    }
}
