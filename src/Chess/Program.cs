using Platform;

namespace Chess;

public static class Program
{
    public static int Main(string[] args) => WindowHost.Run(args, _ => Start());

    /// <summary>
    /// The start of every run: every scene, popup and script verb made known, the services the
    /// start-up stands on, and the start-up scene, which takes it from there.
    /// </summary>
    public static void Start()
    {
        Registration.RegisterAll();
        FoundationApp.StartServices();
        Scenes.LoadNow(SplashTemplate.Scene);
    }
}
