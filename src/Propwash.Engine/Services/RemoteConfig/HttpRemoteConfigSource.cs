using System.Net;

namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>
/// Fetches the configuration with an HTTP GET of an http or https address, off the main thread, giving up
/// after a short time-out. Answers other than 2xx, and bodies over 64 KiB, are failures.
/// </summary>
public sealed class HttpRemoteConfigSource : IRemoteConfigSource, IDisposable
{
    private readonly HttpClient _client;
    private readonly Uri _url;
    private readonly TimeSpan _timeout;

    /// <exception cref="ArgumentException">The address is not absolute http or https.</exception>
    public HttpRemoteConfigSource(Uri url, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        if (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Remote configuration address must be http or https, not '{SafeText(url)}'.", nameof(url));
        _url = url;
        _timeout = timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(2);
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _client.Timeout = _timeout;
        _client.MaxResponseContentBufferSize = RemoteConfigJson.MaxBytes;
    }

    /// <summary>Scheme, host and path only: a query may carry a key, which has no place in a log.</summary>
    public string Description => SafeText(_url);

    public Task<string> FetchAsync(CancellationToken cancel) => Task.Run(() => GetAsync(cancel), cancel);

    public void Dispose() => _client.Dispose();

    private async Task<string> GetAsync(CancellationToken cancel)
    {
        try
        {
            using var response = await _client.GetAsync(_url, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new RemoteConfigFetchException($"{Description} answered HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            return await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new RemoteConfigFetchException($"{Description} gave no answer within {_timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            string why = e.StatusCode is HttpStatusCode code ? $"HTTP {(int)code}" : e.Message;
            throw new RemoteConfigFetchException($"{Description} could not be read: {why}");
        }
    }

    private static string SafeText(Uri url) =>
        url.IsAbsoluteUri ? url.GetLeftPart(UriPartial.Path) : url.OriginalString.Split('?')[0];
}
