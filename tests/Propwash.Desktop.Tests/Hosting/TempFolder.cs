/*
 * Makes a uniquely named directory on construction and removes its whole tree on disposal, where
 * an IOException does not fail the test.
 */
namespace Propwash.Desktop.Tests.Hosting;

/// <summary>A fresh folder for one test, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("propwash-host-").FullName;

    /// <summary>
    /// Only joins the path; the file itself is not created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
