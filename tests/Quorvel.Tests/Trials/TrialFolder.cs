namespace Quorvel.Tests.Trials;

/// <summary>A test with a data folder of its own under the temporary folder, removed after it.</summary>
public abstract class TrialFolder : IDisposable
{
    protected readonly string _folder;

    protected TrialFolder(string name) => _folder = Path.Combine(Path.GetTempPath(), $"quorvel-{name}-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
