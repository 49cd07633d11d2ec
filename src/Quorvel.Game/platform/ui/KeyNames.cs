using Quorvel.Engine.Input;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Platform.UI;

/// <summary>A key's name on screen: letters, digits and F-keys as they are, the others by the language file ("key." + its name).</summary>
public static class KeyNames
{
    public static string Of(Texts texts, Key key)
    {
        string name = key.ToString();
        if (name.Length == 1 || (name.StartsWith('F') && name.Length <= 3 && char.IsDigit(name[1]))) return name;
        if (name.StartsWith("Digit", StringComparison.Ordinal)) return name[5..];
        return texts.Get("key." + name);
    }
}
