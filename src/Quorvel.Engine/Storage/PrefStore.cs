namespace Quorvel.Engine;

/// <summary>
/// The persistent key-value preference store. Reads of absent keys give the defaults
/// (0 and the empty string). Integers are stored but never read back as such.
/// </summary>
public sealed class PrefStore : IDisposable
{
    private readonly Dictionary<string, object> _values = new();

    /// <summary>A store that lives in memory only.</summary>
    public PrefStore() { }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public void Dispose() { }
}
