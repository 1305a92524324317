/*
 * Gives each holder a uniquely named folder, so tests running in parallel share no files.
 */
namespace Gyrodial.Toolkit.Tests.Storage;

/// <summary>A fresh directory under the system temp folder, removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = Directory.CreateTempSubdirectory("gyrodial-test-").FullName;
    }

    public string Path { get; }

    /// <summary>
    /// Spelled in full because Path alone means the property above.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
