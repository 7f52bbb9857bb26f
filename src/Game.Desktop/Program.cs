namespace Vesk.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("vesk: not wired yet");
        return 0;
    }
}
