using System.Globalization;
using Platform;

namespace Chess;

public static class Program
{
    // A temporary entry: straight into a game ("double" for two players) until the start-up scene exists.
    public static int Main(string[] args)
    {
        // Texts, numbers and dates never follow the host's culture.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        return WindowHost.Run(args, GameStart.Start);
    }
}
