using System.Net.Http;

namespace Hopscape.Game;

/// <summary>
/// One download on a worker thread: http or https only, the whole transfer within a time limit and
/// at most a number of bytes (a bigger answer is dropped, whatever its header claims). The main
/// thread polls <see cref="Done"/>; nothing here touches the game.
/// </summary>
public sealed class WebFetch
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true, // only to http or https, never from https down to http
        MaxAutomaticRedirections = 3,
        ConnectTimeout = TimeSpan.FromSeconds(5),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private volatile bool done;

    public string Url { get; }
    public bool Done => done;
    /// <summary>The body, once <see cref="Done"/> and fetched.</summary>
    public byte[]? Bytes { get; private set; }
    /// <summary>Why it failed, once <see cref="Done"/>; null when it worked.</summary>
    public string? Error { get; private set; }

    private WebFetch(string url) => Url = url;

    /// <summary>True for an absolute http:// or https:// address with a host.</summary>
    public static bool IsWebUrl(string url) =>
        url.Length <= 2048 && Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    /// <summary>Starts a download, or answers one already failed when the address is not a web address.</summary>
    public static WebFetch Start(string url, int maxBytes, TimeSpan timeout)
    {
        var f = new WebFetch(url);
        if (!IsWebUrl(url)) f.Finish(null, "not an http or https address");
        else _ = Task.Run(() => f.Run(maxBytes, timeout));
        return f;
    }

    private async Task Run(int maxBytes, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) { Finish(null, $"the server answered {(int)response.StatusCode}"); return; }
            if (response.Content.Headers.ContentLength is long claimed && claimed > maxBytes) { Finish(null, $"larger than {Size(maxBytes)}"); return; }
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buf = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(buf, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (ms.Length + n > maxBytes) { Finish(null, $"larger than {Size(maxBytes)}"); return; }
                ms.Write(buf, 0, n);
            }
            Finish(ms.ToArray(), null);
        }
        catch (OperationCanceledException) { Finish(null, $"no answer within {timeout.TotalSeconds:0.#} s"); }
        catch (HttpRequestException ex) { Finish(null, ex.Message); }
        catch (IOException ex) { Finish(null, ex.Message); }
        catch (Exception ex) { Finish(null, ex.Message); } // a worker must always end its fetch
    }

    private void Finish(byte[]? bytes, string? error)
    {
        Bytes = bytes;
        Error = error;
        done = true; // last: the main thread reads the fields after it sees this
    }

    private static string Size(int bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MB" : $"{bytes >> 10} KB";
}
