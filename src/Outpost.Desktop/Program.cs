namespace Outpost.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("not yet wired");
        return args.Length >= 0 ? 1 : 0;
    }
}
