namespace Quorvel.Engine.Core;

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

    /// <summary>
    /// Resolves a scene given by name or by id; null when there is none. An id is written in plain
    /// decimal digits ("7", not "07", "+7" or " 7").
    /// </summary>
    public int? Resolve(string nameOrId)
    {
        int byName = IndexOf(nameOrId);
        if (byName >= 0) return byName;
        if (!IsPlainId(nameOrId)) return null;
        int id = int.Parse(nameOrId, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
        return id < _entries.Count ? id : null;
    }

    private static bool IsPlainId(string text)
    {
        if (text.Length == 0 || text.Length > 9) return false;
        if (text.Length > 1 && text[0] == '0') return false;
        foreach (char c in text) if (c is < '0' or > '9') return false;
        return true;
    }

    public IEnumerable<string> Names => _entries.Select(e => e.Name);
}
