using Quorvel.Engine.Rendering;
using Quorvel.Engine.Sequences;

namespace Quorvel.Engine.Web;

/// <summary>
/// A download of text or of a picture. A sequence waits for it with <c>yield return Wait.For(download)</c>;
/// it completes on the main thread, at the start of a frame, so the game only ever sees it whole.
/// </summary>
public sealed class WebDownload : IPending
{
    internal WebDownload(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    /// <summary>Done, answered with a 2xx status, and (for a picture) decoded.</summary>
    public bool Succeeded => IsDone && Error == null;
    /// <summary>Why it failed: a refused address, a timeout, a transport error, "HTTP 404", an unreadable picture.</summary>
    public string? Error { get; private set; }
    /// <summary>The answer's status code; 0 when there was no answer.</summary>
    public int StatusCode { get; private set; }
    /// <summary>The body of a successful answer.</summary>
    public byte[]? Bytes { get; private set; }
    /// <summary>The body as UTF-8 text, for a successful text download; empty otherwise.</summary>
    public string Text { get; private set; } = "";
    /// <summary>The decoded picture, for a successful picture download.</summary>
    public Texture? Texture { get; private set; }

    internal void Complete(int status, byte[]? bytes, string text, Texture? texture, string? error)
    {
        StatusCode = status;
        Error = error;
        if (error == null)
        {
            Bytes = bytes;
            Text = text;
            Texture = texture;
        }
        IsDone = true;
    }
}
