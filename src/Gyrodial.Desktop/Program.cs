namespace Gyrodial.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine("Gyrodial: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.HelpText);
            return 0;
        }
        try
        {
            return Runner.Run(options);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine("Gyrodial: " + e.Message);
            return e.ExitCode;
        }
    }
}
