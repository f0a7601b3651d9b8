namespace RuvevEzarKicking.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("RuvevEzar Kicking");
        return 0;
    }
}
