namespace Haymaker.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Haymaker: the desktop program is being built.");
        return 0;
    }
}
