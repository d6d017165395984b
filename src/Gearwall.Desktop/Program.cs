namespace Gearwall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Gearwall");
        return 0;
    }
}
