using System.Text;

namespace Whimsy.Game.Data;

/// <summary>Reads a server's short text answer with a cap on its size, as UTF-8 whatever charset the server names.</summary>
public static class HttpText
{
    /// <summary>The body of <paramref name="response"/> as text; throws <see cref="InvalidDataException"/> past <paramref name="maxBytes"/>.</summary>
    public static async Task<string> ReadAsync(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(response);
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + read > maxBytes) throw new InvalidDataException($"The answer is longer than {maxBytes} bytes.");
            kept.Write(buffer, 0, read);
        }
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false).GetString(kept.GetBuffer(), 0, (int)kept.Length);
    }
}
