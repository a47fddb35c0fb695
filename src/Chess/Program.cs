using Platform;

namespace Chess;

public static class Program
{
    // A temporary entry: straight into a game ("double" for two players) until the start-up scene exists.
    public static int Main(string[] args) => WindowHost.Run(args, GameStart.Start);
}
