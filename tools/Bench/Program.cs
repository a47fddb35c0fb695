namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Bench: not built yet.");
        return 1;
    }
}
