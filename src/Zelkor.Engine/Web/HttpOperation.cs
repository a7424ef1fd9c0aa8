using System.Text;
using Zelkor.Engine.Routines;

namespace Zelkor.Engine.Web;

/// <summary>How a finished request ended.</summary>
public enum HttpResult
{
    /// <summary>Not finished yet.</summary>
    InProgress,
    /// <summary>An answer with a success status arrived.</summary>
    Success,
    /// <summary>No answer: offline, refused, time-out, aborted, broken connection.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (4xx, 5xx).</summary>
    ProtocolError,
    /// <summary>The answer arrived but its body could not be read.</summary>
    DataProcessingError,
}

/// <summary>
/// One web request: GET, POST with a multipart form, or HEAD. Build it, set headers and a time-out, and hand
/// it to <see cref="WebService.Send"/>. Every result field changes only on the main thread, when the web
/// service pumps; a routine may yield the operation to wait for it.
/// </summary>
public sealed class HttpOperation : IWait
{
    /// <summary>The error text of a request that ran out of time.</summary>
    public const string TimeoutError = "Request timeout";
    /// <summary>The error text of an aborted request.</summary>
    public const string AbortedError = "Request aborted";
    /// <summary>The error text when no connection could be made (and in forced offline mode).</summary>
    public const string CannotConnectError = "Cannot connect to destination host";
    /// <summary>The answer size a request accepts unless told otherwise: ample for any JSON the game reads.</summary>
    public const long DefaultMaxAnswerBytes = 4L << 20;
    /// <summary>The longest header value sent.</summary>
    public const int MaxHeaderValueLength = 4096;

    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly MultipartForm? _form;
    private readonly string? _json;
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    private string? _text;
    private Encoding _encoding = Encoding.UTF8;

    // Written by the sending thread, read by the pump.
    private CancellationTokenSource? _cancel;
    private Outcome? _outcome;
    private long _received;
    private long _expected = -1;

    private HttpOperation(HttpMethod method, string url, MultipartForm? form, string? json = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        this.url = url;
        _form = form;
        _json = json;
    }

    public static HttpOperation Get(string url) => new(HttpMethod.Get, url, null);

    public static HttpOperation Post(string url, MultipartForm form) => new(HttpMethod.Post, url, form ?? throw new ArgumentNullException(nameof(form)));

    public static HttpOperation Head(string url) => new(HttpMethod.Head, url, null);

    /// <summary>A POST whose body is the given JSON text (content type application/json, UTF-8).</summary>
    public static HttpOperation PostJson(string url, string json) => new(HttpMethod.Post, url, null, json ?? throw new ArgumentNullException(nameof(json)));

    public string url { get; }
    /// <summary>"GET", "POST" or "HEAD".</summary>
    public string method => Method.Method;
    /// <summary>Seconds of real game-clock time before the request gives up with <see cref="TimeoutError"/>; 0 waits for ever.</summary>
    public int timeout { get; set; }
    /// <summary>
    /// The most bytes of answer body read (after decompression); a larger answer is a failed request
    /// (<see cref="HttpResult.DataProcessingError"/>), stopped as soon as it is known to be too large.
    /// </summary>
    public long maxAnswerBytes { get; set; } = DefaultMaxAnswerBytes;

    /// <summary>True once the request ended (answered, failed, timed out or aborted) and the web service delivered it.</summary>
    public bool isDone { get; private set; }
    /// <summary>The HTTP status code, 0 when no answer arrived.</summary>
    public long responseCode { get; private set; }
    /// <summary>Null on success; otherwise what went wrong ("HTTP/1.1 404 Not Found", "Request timeout", ...).</summary>
    public string? error { get; private set; }
    public HttpResult result { get; private set; }
    /// <summary>The answer's bytes (also for error statuses); empty until done.</summary>
    public byte[] data { get; private set; } = [];
    /// <summary>The answer's body as text, in its declared charset (UTF-8 when none).</summary>
    public string text => _text ??= Decode();
    /// <summary>0..1 while the body arrives; 1 when done.</summary>
    public float downloadProgress { get; private set; }
    /// <summary>True once sent.</summary>
    public bool isSent { get; private set; }

    public bool keepWaiting => !isDone;

    internal HttpMethod Method { get; }
    internal double StartedAt { get; private set; }
    internal Action<HttpOperation>? Completed { get; private set; }
    internal Func<bool>? OwnerAlive { get; private set; }
    internal bool AbortRequested { get; private set; }
    internal bool HasOutcome => Volatile.Read(ref _outcome) is not null;
    /// <summary>Why a header was refused (the request then fails without being sent); null when none was.</summary>
    internal string? RefusedHeader { get; private set; }

    /// <summary>
    /// Sets a request header (replacing an earlier value of the same name). A name that is not an HTTP token,
    /// or a value that is not visible ASCII (spaces inside allowed) of at most <see cref="MaxHeaderValueLength"/>
    /// characters, is refused: it could smuggle in further headers. The request then fails without being sent.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (isSent) throw new InvalidOperationException("Headers cannot change after the request was sent.");
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        value ??= "";
        if (!IsToken(name) || !IsValidHeaderValue(value))
        {
            RefusedHeader ??= $"Refused header '{(IsToken(name) ? name : "?")}': only visible ASCII of at most {MaxHeaderValueLength} characters is sent";
            return;
        }
        _headers.Add(new(name, value));
    }

    /// <summary>True for a value safe to place in a header: visible ASCII with inner spaces, bounded in length.</summary>
    public static bool IsValidHeaderValue(string? value)
    {
        if (value is null || value.Length > MaxHeaderValueLength) return false;
        if (value.Length > 0 && (value[0] == ' ' || value[^1] == ' ')) return false;
        foreach (var c in value)
            if (c is < ' ' or > '~') return false;
        return true;
    }

    private static bool IsToken(string name)
    {
        foreach (var c in name)
            if (c is <= ' ' or > '~' or '(' or ')' or '<' or '>' or '@' or ',' or ';' or ':' or '\\' or '"' or '/' or '[' or ']' or '?' or '=' or '{' or '}')
                return false;
        return name.Length is > 0 and <= 256;
    }

    public string? GetRequestHeader(string name) =>
        _headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>A header of the answer, null when absent.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.GetValueOrDefault(name);

    /// <summary>Gives up on the request; it ends with <see cref="AbortedError"/> at the next pump. No effect once done.</summary>
    public void Abort()
    {
        if (isDone) return;
        AbortRequested = true;
        try { _cancel?.Cancel(); }
        catch (ObjectDisposedException) { /* already ended */ }
    }

    internal void MarkSent(double now, Action<HttpOperation>? completed, Func<bool>? ownerAlive)
    {
        if (isSent) throw new InvalidOperationException($"The request to {url} was already sent.");
        isSent = true;
        _cancel = new CancellationTokenSource();
        StartedAt = now;
        Completed = completed;
        OwnerAlive = ownerAlive;
    }

    /// <summary>Ends a request that was never put on the wire.</summary>
    internal void FailWithoutSending(string message) =>
        Volatile.Write(ref _outcome, Outcome.Failed(0, message, HttpResult.ConnectionError));

    /// <summary>Runs on a pool thread: sends, reads the answer and leaves the outcome for the pump.</summary>
    internal async Task SendAsync(HttpClient client)
    {
        var token = _cancel!.Token;
        long code = 0;
        try
        {
            using var request = new HttpRequestMessage(Method, url);
            if (_form is not null) request.Content = _form.ToContent();
            else if (_json is not null) request.Content = new StringContent(_json, Encoding.UTF8, "application/json");
            foreach (var (name, value) in _headers)
                if (!request.Headers.TryAddWithoutValidation(name, value))
                    request.Content?.Headers.TryAddWithoutValidation(name, value);

            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            Volatile.Write(ref _expected, response.Content.Headers.ContentLength ?? -1);
            if (response.Content.Headers.ContentLength > maxAnswerBytes) throw TooLarge();
            var headers = CollectHeaders(response);
            var body = Method == HttpMethod.Head ? [] : await ReadBodyAsync(response, token).ConfigureAwait(false);
            var charset = response.Content.Headers.ContentType?.CharSet;
            var ok = response.IsSuccessStatusCode;
            var status = ok ? null : StatusLine(response);
            Volatile.Write(ref _outcome, new Outcome(code, status, ok ? HttpResult.Success : HttpResult.ProtocolError, body, headers, charset));
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // The pump decided (abort, time-out, owner gone) and has already ended the operation.
        }
        catch (Exception e)
        {
            var kind = code == 0 ? HttpResult.ConnectionError : HttpResult.DataProcessingError;
            Volatile.Write(ref _outcome, Outcome.Failed(code, Describe(e), kind));
        }
    }

    /// <summary>Brings the visible progress up to date (main thread).</summary>
    internal void UpdateProgress()
    {
        var expected = Volatile.Read(ref _expected);
        if (expected > 0) downloadProgress = Math.Clamp((float)((double)Interlocked.Read(ref _received) / expected), 0f, 1f);
    }

    /// <summary>Delivers the outcome left by the sending thread (main thread).</summary>
    internal void FinishWithOutcome()
    {
        var o = Volatile.Read(ref _outcome)!;
        responseCode = o.Code;
        error = o.Error;
        result = o.Result;
        data = o.Body;
        _responseHeaders = o.Headers;
        _encoding = EncodingOf(o.Charset);
        downloadProgress = 1f;
        _text = null;
        isDone = true;
    }

    /// <summary>Ends the operation without an answer (main thread): time-out, abort, owner gone.</summary>
    internal void FinishWithoutAnswer(string message)
    {
        try { _cancel?.Cancel(); }
        catch (ObjectDisposedException) { /* already ended */ }
        responseCode = 0;
        error = message;
        result = HttpResult.ConnectionError;
        data = [];
        _text = null;
        isDone = true;
    }

    private async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, CancellationToken token)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var expected = Volatile.Read(ref _expected);
        using var buffer = new MemoryStream(expected > 0 && expected <= maxAnswerBytes && expected < int.MaxValue ? (int)expected : 0);
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxAnswerBytes) throw TooLarge();
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref _received, read);
        }
        return buffer.ToArray();
    }

    private InvalidDataException TooLarge() =>
        new($"Answer too large: more than {maxAnswerBytes.ToString(System.Globalization.CultureInfo.InvariantCulture)} bytes");

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            headers[name] = string.Join(", ", values);
        return headers;
    }

    private static string StatusLine(HttpResponseMessage response)
    {
        var version = response.Version.Major >= 2 ? response.Version.Major.ToString(System.Globalization.CultureInfo.InvariantCulture) : response.Version.ToString(2);
        var code = ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.IsNullOrWhiteSpace(response.ReasonPhrase) ? $"HTTP/{version} {code}" : $"HTTP/{version} {code} {response.ReasonPhrase}";
    }

    private static string Describe(Exception e) => e is HttpRequestException h
        ? h.HttpRequestError switch
        {
            HttpRequestError.ConnectionError => CannotConnectError,
            HttpRequestError.NameResolutionError => "Cannot resolve destination host",
            HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
            _ => h.Message,
        }
        : e.Message;

    private static Encoding EncodingOf(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset.Trim('"')); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }

    private string Decode()
    {
        var s = _encoding.GetString(data);
        return s.Length > 0 && s[0] == '\uFEFF' ? s[1..] : s;
    }

    private sealed record Outcome(long Code, string? Error, HttpResult Result, byte[] Body, Dictionary<string, string> Headers, string? Charset)
    {
        public static Outcome Failed(long code, string message, HttpResult result) =>
            new(code, message, result, [], new(StringComparer.OrdinalIgnoreCase), null);
    }
}
