using Platform;

namespace Chess;

public static class Program
{
    // Until the game's foundation takes over, the window shows the platform's test scene.
    public static int Main(string[] args) => WindowHost.Run(args, _ => TestScene.Build());
}
