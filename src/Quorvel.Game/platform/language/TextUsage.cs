using System.Reflection;

namespace Quorvel.Game.Platform.Language;

/// <summary>
/// The text keys the game's code asks for: every <c>Get("key")</c> and <c>Format("key", …)</c> on
/// <see cref="Texts"/> with the key written in the call. Found once, at start-up, in the compiled code, so that a key missing
/// from the language file stops the game at once with its name rather than leaving an empty label.
/// </summary>
public static class TextUsage
{
    private const byte LoadString = 0x72, Call = 0x28, CallVirtual = 0x6F, NewArray = 0x8D;

    private static readonly Lazy<IReadOnlyList<string>> Found = new(() => Scan(typeof(Texts).Assembly));

    public static IReadOnlyList<string> KeysUsed => Found.Value;

    /// <summary>
    /// Starts the scan of the compiled code on a worker thread: the program calls this first, so
    /// that the start-up check of the language file finds the keys already read while the rest of
    /// the start goes on.
    /// </summary>
    public static void WarmUp() => Task.Run(() => Found.Value);

    /// <summary>The keys written into calls of <see cref="Texts.Get"/> anywhere in <paramref name="assembly"/>.</summary>
    public static IReadOnlyList<string> Scan(Assembly assembly)
    {
        var get = typeof(Texts).GetMethod(nameof(Texts.Get))!;
        var format = typeof(Texts).GetMethod(nameof(Texts.Format))!;
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            var module = type.Module;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                byte[]? il;
                try { il = method.GetMethodBody()?.GetILAsByteArray(); }
                catch (Exception ex) when (ex is BadImageFormatException or InvalidOperationException) { continue; }
                if (il == null) continue;
                bool formats = false;
                // A key load directly followed by the call: ldstr <string token> call(virt) <method token>.
                for (int i = 0; i + 10 <= il.Length; i++)
                {
                    if (il[i] != LoadString || il[i + 4] != 0x70 || (il[i + 5] != Call && il[i + 5] != CallVirtual)) continue;
                    int methodToken = BitConverter.ToInt32(il, i + 6);
                    MethodBase? callee;
                    try { callee = module.ResolveMethod(methodToken); }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException) { continue; }
                    if (callee is MethodInfo f && f.MetadataToken == format.MetadataToken && f.Module == format.Module) formats = true;
                    if (callee is not MethodInfo m || m.MetadataToken != get.MetadataToken || m.Module != get.Module) continue;
                    try { keys.Add(module.ResolveString(BitConverter.ToInt32(il, i + 1))); }
                    catch (ArgumentException) { }
                }
                if (!formats && !CallsFormat(il, module, format)) continue;
                // Format("key", a, b…): the key load, the count of arguments, then the new array that carries them.
                for (int i = 0; i + 8 <= il.Length; i++)
                {
                    if (il[i] != LoadString || il[i + 4] != 0x70) continue;
                    int n = il[i + 5] is >= 0x16 and <= 0x1E ? 1 : il[i + 5] == 0x1F ? 2 : 0;
                    if (n == 0 || i + 5 + n >= il.Length || il[i + 5 + n] != NewArray) continue;
                    try
                    {
                        var key = module.ResolveString(BitConverter.ToInt32(il, i + 1));
                        if (KeyShape(key)) keys.Add(key);
                    }
                    catch (ArgumentException) { }
                }
            }
        }
        return keys.ToArray();
    }

    private static bool CallsFormat(byte[] il, Module module, MethodInfo format)
    {
        for (int i = 0; i + 5 <= il.Length; i++)
        {
            if ((il[i] != Call && il[i] != CallVirtual) || il[i + 4] is not (0x06 or 0x0A or 0x2B)) continue;
            try
            {
                if (module.ResolveMethod(BitConverter.ToInt32(il, i + 1)) is MethodInfo m && m.MetadataToken == format.MetadataToken && m.Module == format.Module) return true;
            }
            catch (Exception ex) when (ex is ArgumentException or BadImageFormatException) { }
        }
        return false;
    }

    // "area.name": words joined by dots, no spaces.
    private static bool KeyShape(string s) =>
        s.Length > 2 && s.Contains('.') && !s.EndsWith(".json", StringComparison.Ordinal) && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_');
}
