using System.Runtime.CompilerServices;
using Gyrodial.Desktop;

namespace Gyrodial.Render.Tests;

/// <summary>Render tests draw with the fonts the executable would find.</summary>
static class DesktopFontSetup
{
#pragma warning disable CA2255 // a test assembly is the application here: its text needs fonts before any test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Configure() => FontLibrary.Install(DesktopFonts.Load(null, null, null));
}
