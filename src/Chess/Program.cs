using Platform;

namespace Chess;

public static class Program
{
    // Until the game's foundation takes over, the window shows the platform's test scenes:
    // "board2d" / "board3d" build the frame-time scene.
    public static int Main(string[] args) => WindowHost.Run(args, rest =>
    {
        if (rest.Contains("board2d") || rest.Contains("board3d"))
        {
            TestScene.BuildBoard(rest.Contains("board3d"));
        }
        else
        {
            TestScene.Build();
        }
    });
}
