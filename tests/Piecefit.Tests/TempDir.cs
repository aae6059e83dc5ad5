/*
 * Makes a uniquely named folder under the system temp path when constructed and deletes it with
 * its contents on Dispose, ignoring an IOException.
 */
namespace Piecefit.Tests;

/// <summary>A scratch data directory, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "piecefit-scene-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
