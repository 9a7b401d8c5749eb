namespace Ringout;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Ringout");
        return 0;
    }
}
