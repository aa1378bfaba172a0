/*
 * Turns the arguments into options and an exit code: 2 with usage and reason on standard error
 * when parsing fails, 0 after help, otherwise whatever the report command returns.
 */
namespace Bowline.Balance;

public static class Program
{
    public static int Main(string[] args)
    {
        BalanceOptions? options = BalanceOptionsParser.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(BalanceOptionsParser.Usage);
            Console.Error.WriteLine($"bowline-balance: {error}");
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(BalanceOptionsParser.Help);
            return 0;
        }

        return BalanceReportCommand.Run(options, Console.Out, Console.Error);
    }
}
