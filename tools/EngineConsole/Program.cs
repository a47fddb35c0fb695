namespace EngineConsole;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("EngineConsole: not built yet.");
        return 1;
    }
}
