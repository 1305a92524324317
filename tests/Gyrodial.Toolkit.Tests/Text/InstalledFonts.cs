/*
 * Builds one font set from fixed file paths and hands it to the font library in a module
 * initializer, which the runtime runs before other code in this assembly, so a test can lay out
 * text without configuring fonts itself.
 */
using System.Runtime.CompilerServices;

namespace Gyrodial.Toolkit.Tests.Text;

/// <summary>The fonts the Debian packages install, which every test that draws text uses.</summary>
public static class InstalledFonts
{
    public const string Regular = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf";
    public const string Bold = "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf";
    public const string Symbol = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static FontSet Set { get; } = new(Regular, Bold, [Symbol]);

#pragma warning disable CA2255 // a test assembly is the application here: its text needs fonts before any test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Configure() => FontLibrary.Configure(Set);
}
