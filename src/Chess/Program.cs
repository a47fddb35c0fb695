using System.Globalization;
using Platform;

namespace Chess;

public static class Program
{
    // A temporary entry: straight into a game ("double" for two players) until the start-up scene exists.
    public static int Main(string[] args)
    {
        // Numbers and dates are formatted the same on every host; the display language still follows the
        // host (the UI culture is left alone).
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return WindowHost.Run(args, GameStart.Start);
    }
}
