/*
 * Gives a test its own uniquely named directory under the system temp path, created on
 * construction and deleted with its contents on disposal, where an IOException is swallowed so
 * that cleanup cannot fail the test.
 */
namespace Vantorra.Game.Tests.Data;

/// <summary>A temporary save folder, removed at the end of the test.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vantorra-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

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
