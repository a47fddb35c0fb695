namespace Chess;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Chess: the window host is not wired yet.");
        return 0;
    }
}
