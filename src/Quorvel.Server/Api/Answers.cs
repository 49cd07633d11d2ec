using System.Globalization;
using System.Text.Json;
using Quorvel.Server.Data;

namespace Quorvel.Server.Api;

/// <summary>The shapes of the answers, and the reading of bodies that the endpoints share.</summary>
public static class Answers
{
    /// <summary>A plain error: <c>{"error": "..."}</c>.</summary>
    public static IResult Error(int status, string message) => Results.Json(new ErrorAnswer(message), statusCode: status);

    /// <summary>A submission turned away at once: <c>{"status": "refused", "reason": "..."}</c>.</summary>
    public static IResult Refused(int status, string reason) => Results.Json(new RefusedAnswer(RunStatus.Refused, reason), statusCode: status);

    public static IResult NoToken() => Error(StatusCodes.Status401Unauthorized, "this needs a player's token (Authorization: Bearer ...)");

    /// <summary>A time in ISO 8601, UTC, to the millisecond.</summary>
    public static string Date(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a JSON body of at most <paramref name="maxBytes"/>; null with the reason when it is
    /// too large, not JSON or not of the expected shape.
    /// </summary>
    public static async Task<(T? Value, string? Problem)> ReadJsonAsync<T>(HttpRequest request, int maxBytes) where T : class
    {
        var (bytes, tooLarge) = await ReadBodyAsync(request, maxBytes);
        if (tooLarge) return (null, $"the request is larger than {maxBytes} bytes");
        try
        {
            var value = JsonSerializer.Deserialize<T>(bytes, Json);
            return value == null ? (null, "the request's body is empty") : (value, null);
        }
        catch (JsonException) { return (null, "the request's body is not the JSON expected"); }
    }

    /// <summary>The body, read up to <paramref name="maxBytes"/>; tooLarge when there is more.</summary>
    public static async Task<(byte[] Bytes, bool TooLarge)> ReadBodyAsync(HttpRequest request, int maxBytes)
    {
        if (request.ContentLength > maxBytes) return ([], true);
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted);
            if (n == 0) break;
            if (buffer.Length + n > maxBytes) return ([], true);
            buffer.Write(chunk, 0, n);
        }
        return (buffer.ToArray(), false);
    }

    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);
}

public sealed record ErrorAnswer(string Error);
public sealed record RefusedAnswer(string Status, string Reason);
