namespace Tolvane;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Tolvane");
        return 0;
    }
}
