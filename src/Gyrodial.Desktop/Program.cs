/*
 * Turns a start into an exit code: SchemeLink.Take sees the arguments first and may yield a link,
 * Options.Parse reads what it returns, and Runner.Run supplies the code unless it refuses with a
 * StartupException.
 */
namespace Gyrodial.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, null);

    /// <summary>Parses the options and runs; the examples program passes the registration of its scenes.</summary>
    public static int Run(string[] args, Action? registerExamples)
    {
        var options = Options.Parse(SchemeLink.Take(args, out var link), out var error);
        if (error != null)
        {
            Console.Error.WriteLine("Gyrodial: " + error);
            return 2;
        }
        // Tested after the error, so --help beside a bad option still exits with 2.
        if (options.Help)
        {
            Console.WriteLine(Options.HelpText);
            return 0;
        }
        try
        {
            return Runner.Run(options, registerExamples, link: link);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine("Gyrodial: " + e.Message);
            return e.ExitCode;
        }
    }
}
