using System.Net.Http.Headers;
using Engine.Rendering;

namespace Game.Garage;

/// <summary>
/// One image request of the skin downloaders, kept within bounds: a time-out per request, no reply body over
/// 8 MiB read, and no image decoded whose header declares a side over 4096 pixels. The request and the decoding
/// run off the main thread; callers wait for the task in a routine.
/// </summary>
internal static class SkinHttp
{
    public const long MaxReplyBytes = 8L * 1024 * 1024;
    public const int MaxImageSide = 4096;

    private static readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>What came back: the decoded texture (null when the body was no usable image), or the error of a failed request.</summary>
    public sealed record Reply(bool Succeeded, Texture? Texture, string? ContentDisposition, string Error);

    public static async Task<Reply> GetTextureAsync(Uri address, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return Failed($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is > MaxReplyBytes and var length)
                return Failed($"the reply of {length} bytes is over the {MaxReplyBytes} byte limit");
            var body = await ReadBounded(response.Content, cancel.Token).ConfigureAwait(false);
            if (body is null) return Failed($"the reply is over the {MaxReplyBytes} byte limit");
            var disposition = response.Content.Headers.TryGetValues("Content-Disposition", out var values) ? string.Join(", ", values) : null;
            return new Reply(true, Decode(body, address), disposition, "");
        }
        catch (OperationCanceledException)
        {
            return Failed($"no reply within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return Failed(e.Message);
        }
    }

    /// <summary>The texture of an image file's bytes, or null when they are no image or declare a side over the limit.</summary>
    public static Texture? Decode(byte[] body, Uri? source = null)
    {
        if (ImageCodec.ReadSize(body) is not { } size || size.Width > MaxImageSide || size.Height > MaxImageSide) return null;
        var texture = new Texture(2, 2) { Name = source is null ? "Skin" : Path.GetFileName(source.AbsolutePath) };
        return texture.LoadImage(body) ? texture : null;
    }

    private static async Task<byte[]?> ReadBounded(HttpContent content, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var memory = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (memory.Length + read > MaxReplyBytes) return null;
            memory.Write(buffer, 0, read);
        }
        return memory.ToArray();
    }

    private static Reply Failed(string error) => new(false, null, null, error);
}
