using Quorvel.Engine.Storage;

namespace Quorvel.Game.Level.Progress;

/// <summary>
/// A preference whose presence is what counts. It is always written with the same short text,
/// which nobody reads back.
/// </summary>
public sealed class PrefFlag(string key, string value)
{
    public string Key { get; } = key;
    public string Value { get; } = value;

    public bool IsSet(PrefStore prefs) => prefs.HasKey(Key);
    public void Set(PrefStore prefs) => prefs.SetString(Key, Value);
    public void Clear(PrefStore prefs) => prefs.DeleteKey(Key);

    public override string ToString() => Key;
}
