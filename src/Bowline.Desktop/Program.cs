namespace Bowline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("bowline: the game host is not built yet.");
        return args.Length == 0 ? 1 : 1;
    }
}
