using System.Text;

namespace Quorvel.Game.Services.Analytics;

/// <summary>
/// The address of one screen-view hit of the Measurement Protocol, built in a single string:
/// "/collect?v=1&amp;ul=en-us&amp;t=appview&amp;sr=..." with every parameter in a fixed order and the
/// fixed values exactly as the collector expects them. Free text (the application name, the
/// client id, the screen name) is escaped; ids and the version go in as they are.
/// </summary>
public static class AnalyticsHit
{
    public const string CollectPath = "/collect";

    private const string Head = "?v=1&ul=en-us&t=appview&sr=";
    private const string AppName = "&an=";
    private const string TrackingId = "&a=448166238&tid=";
    private const string BundleId = "&aid=";
    private const string ClientId = "&cid=";
    private const string Version = "&_u=.sB&av=";
    private const string Screen = "&_v=ma1b3&cd=";
    private const string Tail = "&qt=2500&z=185";

    /// <summary>What goes into one hit. A value that is not set (null) contributes nothing.</summary>
    public readonly record struct Fields(
        string? Host, string? ScreenRes, string? AppName, string? PropertyId,
        string? BundleId, string? ClientId, string? AppVersion, string? Title);

    /// <summary>The whole address; the only allocation is the returned string.</summary>
    public static string Build(in Fields f)
    {
        int length = Len(f.Host) + CollectPath.Length + Head.Length + Len(f.ScreenRes)
            + AppName.Length + EscapedLength(f.AppName)
            + TrackingId.Length + Len(f.PropertyId)
            + BundleId.Length + Len(f.BundleId)
            + ClientId.Length + EscapedLength(f.ClientId)
            + Version.Length + Len(f.AppVersion)
            + Screen.Length + EscapedLength(f.Title)
            + Tail.Length;
        return string.Create(length, f, static (span, f) =>
        {
            int at = 0;
            Put(span, ref at, f.Host);
            Put(span, ref at, CollectPath);
            Put(span, ref at, Head);
            Put(span, ref at, f.ScreenRes);
            Put(span, ref at, AppName);
            PutEscaped(span, ref at, f.AppName);
            Put(span, ref at, TrackingId);
            Put(span, ref at, f.PropertyId);
            Put(span, ref at, BundleId);
            Put(span, ref at, f.BundleId);
            Put(span, ref at, ClientId);
            PutEscaped(span, ref at, f.ClientId);
            Put(span, ref at, Version);
            Put(span, ref at, f.AppVersion);
            Put(span, ref at, Screen);
            PutEscaped(span, ref at, f.Title);
            Put(span, ref at, Tail);
        });
    }

    /// <summary>
    /// Escapes a value as the hit carries it: UTF-8 bytes; a space becomes "+"; control bytes, bytes
    /// above 0x7E and the reserved characters become "%" and two lower-case hex digits.
    /// </summary>
    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        return string.Create(EscapedLength(value), value, static (span, v) =>
        {
            int at = 0;
            PutEscaped(span, ref at, v);
        });
    }

    // The characters that are sent as %xx although they are printable.
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    // For each ASCII code: 0 passes as it is, 1 is the space ("+"), 3 is sent as %xx.
    private static readonly byte[] AsciiWidth = MakeAsciiWidth();

    private static byte[] MakeAsciiWidth()
    {
        var w = new byte[128];
        for (int b = 0; b < 128; b++) w[b] = b == ' ' ? (byte)1 : b > 0x20 && b <= 0x7E && Reserved.IndexOf((char)b) < 0 ? (byte)0 : (byte)3;
        return w;
    }

    private static int Len(string? s) => s?.Length ?? 0;

    private static int EscapedLength(string? value)
    {
        if (string.IsNullOrEmpty(value)) return 0;
        int n = 0;
        var rest = value.AsSpan();
        while (!rest.IsEmpty)
        {
            char c = rest[0];
            if (c < 0x80)
            {
                int w = AsciiWidth[c];
                n += w == 0 ? 1 : w;
                rest = rest[1..];
                continue;
            }
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            n += 3 * rune.Utf8SequenceLength;
            rest = rest[used..];
        }
        return n;
    }

    private static void Put(Span<char> span, ref int at, string? s)
    {
        if (string.IsNullOrEmpty(s)) return;
        s.AsSpan().CopyTo(span[at..]);
        at += s.Length;
    }

    private static void PutEscaped(Span<char> span, ref int at, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        Span<byte> utf8 = stackalloc byte[4];
        var rest = value.AsSpan();
        while (!rest.IsEmpty)
        {
            char c = rest[0];
            int n;
            if (c < 0x80)
            {
                rest = rest[1..];
                switch (AsciiWidth[c])
                {
                    case 0: span[at++] = c; continue;
                    case 1: span[at++] = '+'; continue;
                }
                utf8[0] = (byte)c;
                n = 1;
            }
            else
            {
                // A lone surrogate decodes as the replacement character, as the UTF-8 encoder writes it.
                Rune.DecodeFromUtf16(rest, out var rune, out int used);
                rest = rest[used..];
                n = rune.EncodeToUtf8(utf8);
            }
            for (int i = 0; i < n; i++)
            {
                span[at++] = '%';
                span[at++] = Hex[utf8[i] >> 4];
                span[at++] = Hex[utf8[i] & 0xF];
            }
        }
    }

    private const string Hex = "0123456789abcdef";
}
