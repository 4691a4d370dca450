namespace Spotters.Content;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Cli.Usage();
            return 2;
        }

        try
        {
            switch (args[0])
            {
                case "pictures": return Cli.Pictures(args[1..]);
                case "tables": return Cli.Tables(args[1..]);
                case "content": return Cli.Content(args[1..]);
                case "preview": return Cli.Preview(args[1..]);
                default:
                    Cli.Usage();
                    return 2;
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
