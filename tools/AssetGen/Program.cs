namespace AssetGen;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("AssetGen: not built yet.");
        return 1;
    }
}
