/*
 * Holds an engine option as text, with its type, its limits and a handler to run when it is set.
 * Uci.init builds the options, "setoption" reaches setCurrentValue, and the engine reads values
 * back through getInt or getString. Text is checked before it is stored, so a number set this way
 * parses later.
 */
using System.Collections.Generic;
using System.Globalization;

namespace TarrowickPortApp_5._0;

public delegate void OnChangeOption(Option o);

/// <summary>One named engine option.</summary>
public sealed class Option
{
    public string? defaultValue;
    /// <summary>
    /// Volatile, so a thread reading it sees the latest value another thread stored.
    /// </summary>
    public volatile string? currentValue;
    public string type;
    public int min;
    public int max;
    /// <summary>
    /// Uci.init passes the dictionary's count here, so it records the order of registration.
    /// </summary>
    public int idx;
    public string name;
    public OnChangeOption? on_change;

    public Option(string name, int index, OnChangeOption? f)
    {
        this.name = name;
        idx = index;
        type = "button";
        on_change = f;
    }

    public Option(string name, int index, bool v, OnChangeOption? f)
    {
        this.name = name;
        idx = index;
        type = "check";
        defaultValue = currentValue = v ? "true" : "false";
        on_change = f;
    }

    public Option(string name, int index, int v, int minv, int maxv, OnChangeOption? f)
    {
        this.name = name;
        idx = index;
        type = "spin";
        min = minv;
        max = maxv;
        defaultValue = currentValue = v.ToString(CultureInfo.InvariantCulture);
        on_change = f;
    }

    public Option setCurrentValue(string? v)
    {
        if (type == "check" && v is not ("true" or "false"))
        {
            return Refuse(v);
        }
        // Both limits are allowed: with 0 to 20, "20" passes while "21", "abc" and null are
        // refused.
        if (type == "spin" && !(int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int val) && val >= min && val <= max))
        {
            return Refuse(v);
        }
        if (type != "button")
        {
            currentValue = v;
        }
        // Runs after the store because handlers such as on_hash_size read the new value; a button
        // stores nothing but still runs its handler.
        on_change?.Invoke(this);
        return this;
    }

    // A refused value leaves the option and its handler alone; the line says what the option takes.
    private Option Refuse(string? v)
    {
        string takes = type == "check" ? "true or false"
            : "values from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture);
        Engine.inOut.WriteLine("Option " + name + " takes " + takes + (string.IsNullOrEmpty(v) ? "" : ", not " + v), MutexAction.ATOMIC);
        return this;
    }

    public int getInt()
    {
        string? v = currentValue;
        if (type == "spin")
        {
            return int.Parse(v!, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        // A check gives 1 or 0; a button, having no value, gives 0.
        return v == "true" ? 1 : 0;
    }

    public string? getString() => currentValue;

    /// <summary>
    /// Sorts by idx, so the "uci" listing follows registration order.
    /// </summary>
    public sealed class OptionComparer : IComparer<Option>
    {
        public int Compare(Option? x, Option? y) => x!.idx.CompareTo(y!.idx);
    }
}
