using System.Collections;
using System.Text.Json;
using Mossbud.Platform;

namespace Kestovar.SDK.Ads.Utilities;

/// <summary>The reply of an HTTP request: the status code, the body, or the transport error.</summary>
public sealed record HttpReply(int StatusCode, string Body, string? Error = null)
{
    public bool IsSuccess => Error is null && StatusCode is >= 200 and < 300;
}

/// <summary>The HTTP GET the EU-status check makes; tests replace it.</summary>
public interface IHttpGetClient
{
    Task<HttpReply> GetAsync(Uri address, TimeSpan timeout, CancellationToken cancel);
}

/// <summary>GET over <see cref="HttpClient"/>; made only when a request is actually sent.</summary>
public sealed class SystemHttpGetClient : IHttpGetClient
{
    static readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }));

    public async Task<HttpReply> GetAsync(Uri address, TimeSpan timeout, CancellationToken cancel)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await client.Value.GetAsync(address, cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new HttpReply((int)response.StatusCode, body,
                response.IsSuccessStatusCode ? null : "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new HttpReply(0, "", "Request timeout");
        }
        catch (HttpRequestException ex)
        {
            return new HttpReply(0, "", ex.Message);
        }
    }
}

/// <summary>The reply of the ad provider's configuration endpoint; only one member is read.</summary>
public sealed class GDPRResponse
{
    public bool is_request_in_eea_or_unknown { get; set; }

    /// <summary>Reads the reply; a missing member reads false, a reply that is not a JSON object throws.</summary>
    public static GDPRResponse Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("The reply is not a JSON object");
        var r = new GDPRResponse();
        if (doc.RootElement.TryGetProperty("is_request_in_eea_or_unknown", out var v))
            r.is_request_in_eea_or_unknown = v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new FormatException("is_request_in_eea_or_unknown is not a boolean"),
            };
        return r;
    }
}

/// <summary>
/// Asks the ad provider's configuration endpoint whether the request comes from the European
/// Economic Area. The host is a setting, empty by default, and must be https: without one the check
/// fails at once and nothing is sent.
/// </summary>
public static class GDPRValidation
{
    public const string PATH = "/getconfig/pubvendors";
    public const string platform = "android";
    public const string NO_HOST_ERROR = "No EU-status host configured";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    static string host = "";
    static IHttpGetClient? http;

    static GDPRValidation() => World.Created += _ => { host = ""; http = null; };

    /// <summary>The endpoint's host, e.g. "https://config.example.com"; empty disables the check.</summary>
    public static string Host { get => host; set => host = value?.Trim() ?? ""; }

    /// <summary>The HTTP client; the system client unless a test sets another.</summary>
    public static IHttpGetClient Http { get => http ??= new SystemHttpGetClient(); set => http = value; }

    /// <summary>The endpoint's address: the host with the path; null when the host is unset or not https.</summary>
    public static string? baseUrl =>
        Uri.TryCreate(host, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && string.IsNullOrEmpty(u.Query) && string.IsNullOrEmpty(u.Fragment)
            ? u.GetLeftPart(UriPartial.Authority) + PATH
            : null;

    /// <summary>Runs the request on <paramref name="caller"/>; the callback gets (isEU, error), error empty on success.</summary>
    public static void GDPRStatusCheck(Component caller, string publisherId, Action<bool, string> callback) =>
        caller.StartCoroutine(AdMobGDPRRequest(publisherId, callback));

    public static IEnumerator AdMobGDPRRequest(string publisherId, Action<bool, string> callback)
    {
        var b = baseUrl;
        if (b is null)
        {
            var error = string.IsNullOrEmpty(host) ? NO_HOST_ERROR : "The EU-status host must be an https address";
            // No host is the offline desktop's normal state, said as such (no "error" in an information
            // line); a host that is not https is a setup fault.
            if (string.IsNullOrEmpty(host)) Log.Info("EU status not asked: " + error);
            else Log.Warning("GDPR Error While Sending: " + error);
            callback(false, error);
            yield break;
        }
        var address = new Uri(b + "?es=2&plat=" + platform + "&v=1.0.5&pubs=" + Uri.EscapeDataString(publisherId ?? ""));
        Task<HttpReply> task;
        try { task = Http.GetAsync(address, Timeout, CancellationToken.None); }
        catch (Exception ex) { task = Task.FromException<HttpReply>(ex); }
        while (!task.IsCompleted) yield return null;

        HttpReply reply;
        if (task.IsFaulted || task.IsCanceled)
        {
            var message = task.Exception?.GetBaseException().Message ?? "Request cancelled";
            reply = new HttpReply(0, "", message);
        }
        else reply = task.Result;

        if (!reply.IsSuccess)
        {
            var error = reply.Error ?? "HTTP/1.1 " + reply.StatusCode;
            Log.Warning("GDPR Error While Sending: " + error);
            callback(false, error);
            yield break;
        }
        bool isEU;
        try
        {
            Log.Info("GDPR Received: " + reply.Body);
            isEU = GDPRResponse.Parse(reply.Body).is_request_in_eea_or_unknown;
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            callback(false, ex.Message);
            yield break;
        }
        callback(isEU, "");
    }
}
