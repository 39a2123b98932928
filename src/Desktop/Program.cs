namespace Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("tolvane: the desktop window is not built yet; run the tests with ./test");
        return 2;
    }
}
