namespace Quorvel.Engine;

/// <summary>The ordered scene list: a scene's id is its position.</summary>
public sealed class SceneCatalog
{
    private readonly List<SceneEntry> _entries = new();

    public int Count => _entries.Count;
    public SceneEntry this[int id] => _entries[id];

    public SceneCatalog Add(SceneEntry entry)
    {
        if (IndexOf(entry.Name) >= 0) throw new ArgumentException($"scene '{entry.Name}' is listed twice");
        _entries.Add(entry);
        return this;
    }

    public SceneCatalog Add(string name, Action<Scene> build) => Add(new SceneEntry(name, (s, _) => build(s)));

    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++) if (_entries[i].Name == name) return i;
        return -1;
    }

    /// <summary>Resolves a scene given by name or by id; null when there is none.</summary>
    public int? Resolve(string nameOrId)
    {
        int byName = IndexOf(nameOrId);
        if (byName >= 0) return byName;
        if (int.TryParse(nameOrId, out var id) && id >= 0 && id < _entries.Count) return id;
        return null;
    }

    public IEnumerable<string> Names => _entries.Select(e => e.Name);
}
