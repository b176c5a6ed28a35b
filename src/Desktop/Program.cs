namespace Caprivolt.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Caprivolt");
        return 0;
    }
}
