namespace Sniffpath;

/// <summary>The command line: options and verbs. Filled as the program grows.</summary>
public static class Cli
{
    public static int Run(string[] args)
    {
        _ = args;
        return 0;
    }
}
