namespace Zephyrine;

/// <summary><c>tables export</c> and <c>tables import</c>: balance the design tables in a spreadsheet.</summary>
public static class TablesCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        error.WriteLine("tables: not available yet");
        return 2;
    }
}
