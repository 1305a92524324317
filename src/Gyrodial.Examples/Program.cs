namespace Gyrodial.Examples;

/// <summary>The application's own start-up and options, with the gallery and the Lab scenes registered too.</summary>
public static class Program
{
    public static int Main(string[] args) => Desktop.Program.Run(args, ExampleScenes.Register);
}
