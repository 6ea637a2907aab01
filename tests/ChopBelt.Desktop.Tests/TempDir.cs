namespace ChopBelt.Desktop.Tests;

/// <summary>A fresh folder in the temporary folder, removed with all it holds when disposed, a failed test's too.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir(string what = "tests")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"chopbelt-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
