/*
 * Small text helpers for the command interpreter, plus a linear search of a move list. They keep
 * no state, and case changes ignore the machine's culture.
 */
using System.Collections.Generic;
using System.Globalization;

namespace TarrowickPortApp_5._0;

public static class Misc
{
    public static string engine_info => "TarrowickPort 5.0" + Types.newline + "id author Jorvan Tessel";

    /// <summary>
    /// Pushes the last word first, so pops read left to right: "go  depth 5" gives go, depth, 5.
    /// Blank input gives an empty stack.
    /// </summary>
    public static Stack<string> CreateStack(string input)
    {
        var stack = new Stack<string>();
        string[] parts = input.Trim().Split(' ');
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (parts[i].Length == 0)
            {
                continue;
            }
            stack.Push(parts[i].Trim());
        }
        return stack;
    }

    /// <summary>
    /// Also true for characters without case, such as digits.
    /// </summary>
    public static bool islower(char c) => c == char.ToLower(c, CultureInfo.InvariantCulture);

    public static char toupper(char c) => char.ToUpper(c, CultureInfo.InvariantCulture);

    public static bool isdigit(char c) => c >= '0' && c <= '9';

    public static bool existSearchMove(List<int> moves, int m)
    {
        for (int i = 0; i < moves.Count; i++)
        {
            if (moves[i] == m)
            {
                return true;
            }
        }
        return false;
    }
}
