using System.Runtime.CompilerServices;

namespace Gyrodial.Tests.Support;

/// <summary>The application's text is drawn with the fonts the Debian packages install.</summary>
static class InstalledFonts
{
#pragma warning disable CA2255 // a test assembly is the application here: its text needs fonts before any test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Configure() => FontLibrary.Configure(new FontSet(
        "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Regular.ttf",
        "/usr/share/fonts/truetype/lxgw-wenkai/LXGWWenKai-Bold.ttf",
        ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"]));
}
