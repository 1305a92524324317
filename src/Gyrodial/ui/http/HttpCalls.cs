/*
 * Post and Download answer an unreachable network at once and otherwise start a transfer that is
 * not awaited. When it ends, HttpPump.Deliver takes the outcome to the UI thread, where the
 * sender's handlers run if the sender still exists. The returned flag therefore tells whether the
 * request was accepted, not whether it succeeded; the outcome arrives only through the callbacks.
 */
using System.Globalization;

namespace GyrodialApp;

/// <summary>
/// The two network operations behind <see cref="UISystem.HttpPost"/> and
/// <see cref="UISystem.HttpDownload"/>: the transfer runs off the UI thread, the judging of the
/// reply and the sender's callbacks run on it, error or response first and done always last.
/// </summary>
internal static class HttpCalls
{
    /// <summary>
    /// Offline, the error and done callbacks run before this returns false, with a null request.
    /// The caller's json is modified by the common fields.
    /// </summary>
    public static bool Post(BaseUI? sender, string api, JsonValue json, object? flag)
    {
        if (!Network.IsReachable)
        {
            if (Alive(sender))
                PostFailed(sender!, api, null, flag);
            return false;
        }
        // Must come before the text is made, because the envelope encodes and signs exactly that
        // text.
        AddCommonFields(json);
        string message = json.ToString();
        GDebug.LogFormat("network post <{0}>:{1}", api, SecretMask.Json(json));
        KeyValuePair<string, string>[] form = Envelope.Build(message);
        _ = RunPost(sender, api, flag, form);
        return true;
    }

    public static bool Download(BaseUI? sender, string url, bool cache, object? flag)
    {
        GDebug.LogFormat("network download:{0}", url);
        if (!Network.IsReachable)
        {
            if (Alive(sender))
                DownloadFailed(sender!, url, null, flag);
            return false;
        }
        if (cache && FileManager.GetCache(url) is byte[] cached)
        {
            // A cache hit calls the sender back before Download returns, without any transfer.
            if (Alive(sender))
                DownloadSucceeded(sender!, url, cached, flag);
            return true;
        }
        _ = RunDownload(sender, url, flag);
        return true;
    }

    /// <summary>
    /// Null counts as no error, although the error callbacks receive null when the network is
    /// unreachable.
    /// </summary>
    public static bool IsWebRequestError(WebRequest? request) =>
        request != null && (request.isNetworkError || request.isHttpError);

    /// <summary>"app", "ver", "channel" and "lang" always; "plat" only when the caller set none;
    /// "token" while a user is signed in.</summary>
    static void AddCommonFields(JsonValue json)
    {
        json.Set("app", GApp.APP_ID);
        json.Set("ver", GApp.VER_CODE);
        json.Set("channel", GApp.CHANNEL);
        json.Set("lang", Global.GetMember<LangManager>()?.GetDesc() ?? "");
        if (!json.Has("plat"))
            json.Set("plat", GApp.PLATFORM);
        // The session token proves who is asking; its value is masked in the log line.
        if (Session.TokenToSend() is { } token)
            json.Set("token", token);
    }

    static async Task RunPost(BaseUI? sender, string api, object? flag, KeyValuePair<string, string>[] form)
    {
        // The address is built when the transport calls the lambda, so it uses the root in force
        // at that moment.
        WebRequest request = await HttpTransport.PostFormAsync(() => GApp.URL_ROOT + api + ".php", form).ConfigureAwait(false);
        if (IsWebRequestError(request))
        {
            HttpPump.Deliver(() =>
            {
                GDebug.LogFormat("network error api:{0} {1}", api, request.error);
                if (Alive(sender))
                    PostFailed(sender!, api, request, flag);
            });
            return;
        }
        string body = request.text;
        // Parsing happens before the hand-over, so a large reply does not hold up the UI thread.
        JsonValue? reply = JsonValue.Parse(body);
        bool ok = IsSuccess(reply);
        // Printing a large reply is work too; it stays off the UI thread.
        string logged = ok ? SecretMask.Json(reply!) : SecretMask.Raw(body);
        HttpPump.Deliver(() =>
        {
            // The decoded tips serve only the log line; the sender gets the request itself.
            string tips = ok ? "" : GJson.FromBase64(reply, "tips", "");
            if (ok)
                GDebug.LogFormat("network resp <{0}>:{1}", api, logged);
            else if (tips.Length == 0)
                GDebug.LogFormat("network error:{0}", logged);
            else
                GDebug.LogFormat("network error:{0} tips:{1}", api, tips);
            // Checked here rather than before the transfer, since the sender may be destroyed
            // while it runs. The log line is written either way.
            if (!Alive(sender))
                return;
            if (ok)
            {
                // The finally block gives the sender its done call even when the response handler
                // throws; the exception still travels on.
                try { sender!.OnHttpResponse(api, reply!, flag); }
                finally { sender!.OnHttpDone(api, flag); }
            }
            else
            {
                // The transfer worked but the reply was not a success, so the handler gets a
                // request for which IsWebRequestError is false.
                PostFailed(sender!, api, request, flag);
            }
        });
    }

    static async Task RunDownload(BaseUI? sender, string url, object? flag)
    {
        WebRequest request = await HttpTransport.GetAsync(url).ConfigureAwait(false);
        HttpPump.Deliver(() =>
        {
            bool failed = IsWebRequestError(request);
            if (failed)
                GDebug.LogFormat("network error url:{0}", url);
            else
                GDebug.LogFormat("network resp url:{0} ", url);
            if (!Alive(sender))
                return;
            if (failed)
                DownloadFailed(sender!, url, request, flag);
            else
                DownloadSucceeded(sender!, url, request.data, flag);
        });
    }

    /// <summary>"code" 200, as a number (200.0 too) or as a text holding the integer.</summary>
    internal static bool IsSuccess(JsonValue? reply)
    {
        // A number 200 or 200.0 passes, and so does the text "200"; the text "200.0" fails because
        // integer parsing accepts no decimal point. A missing code is a failure.
        JsonValue? code = GJson.GetField(reply, "code");
        if (code == null)
            return false;
        if (code.IsNumber)
            return code.AsFloat == 200f;
        return code.IsString && int.TryParse(code.AsString, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n == 200;
    }

    /// <summary>
    /// A null sender is allowed: the request still runs, but nobody is called back.
    /// </summary>
    static bool Alive(BaseUI? sender) => sender != null && !sender.IsDestroyed;

    static void PostFailed(BaseUI sender, string api, WebRequest? request, object? flag)
    {
        try { sender.OnHttpError(api, request, flag); }
        finally { sender.OnHttpDone(api, flag); }
    }

    static void DownloadFailed(BaseUI sender, string url, WebRequest? request, object? flag)
    {
        try { sender.OnDownloadError(url, request, flag); }
        finally { sender.OnDownloadDone(url, flag); }
    }

    static void DownloadSucceeded(BaseUI sender, string url, byte[] data, object? flag)
    {
        try { sender.OnDownloadResponse(url, data, flag); }
        finally { sender.OnDownloadDone(url, flag); }
    }
}
