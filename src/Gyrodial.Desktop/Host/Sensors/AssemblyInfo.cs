using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Gyrodial.Desktop.Tests")]
