/*
 * Requests leave through HttpPost, and their answers come back through OnHttpResponse or
 * OnHttpError, which pick the handler by api name. Sign-in reports from the host enter through
 * OnEvent as Base64-encoded JSON; a token report becomes a post to the server, while an info
 * report only changes the local name and icon. Both routes fill the one shared record,
 * Session.User, and then write it under Compass.VAR_USR. The user number posted as the flag comes
 * back with the answer and must pass AccountRequests.StillFor before that record is touched.
 */
namespace GyrodialApp;

/// <summary>
/// The launch screen's account half: the once-per-run refresh of a stored user, and the host's
/// provider reports turned into back-end sign-ins.
/// </summary>
public partial class LaunchScreen
{
    /// <summary>Refreshes a stored user's data once per run of the application.</summary>
    protected void UpdateUserInfo()
    {
        // The flag is set before the user is looked at, so a start with no stored user also spends
        // the run's one refresh, and coming back to this screen sends nothing.
        if (Game.once) return;
        Game.once = true;
        UserInfo user = Session.User;
        if (user.IsNull()) return;
        RequestUserInfo(user);
    }

    /// <summary>Flagged with the user number, so a late reply never lands on another user's record.</summary>
    public void RequestUserInfo(UserInfo user) =>
        HttpPost(ApiIndex.USERINFO, AccountRequests.UserInfo(user), user.uid);

    public static void OnRespUserInfo(JsonValue reply, object? flag)
    {
        // The user data sits under "user" in this reply, whereas OnRespAuth parses the reply's top
        // level.
        JsonValue? member = GJson.GetField(reply, "user");
        if (member == null || !member.IsObject || !AccountRequests.StillFor(flag)) return;
        UserInfo record = Session.User;
        record.Parse(member);
        Global.Write(Compass.VAR_USR, record, true);
        // The host is handed the server's own JSON for the user, not the parsed record.
        PlatformUtils.CommC2PInt("user_info", 0, member.ToString());
    }

    /// <summary>A provider sign-in; <paramref name="idToken"/> goes along so the server can verify it.</summary>
    public void RequestAuth(string plat, string openid, string unionid, string access, string refresh, string? idToken = null)
    {
        JsonValue json = AuthFields(plat, openid, unionid, access, refresh);
        // Only DealSALogin passes a token here; for the other providers the field is left out of
        // the request rather than sent empty.
        if (idToken != null) json.Set("id_token", idToken);
        HttpPost(ApiIndex.AUTH, json, Session.User.uid);
    }

    public void RefreshAuth(string plat, string openid, string unionid, string access, string refresh) =>
        HttpPost(ApiIndex.REFRESH, AuthFields(plat, openid, unionid, access, refresh));

    static JsonValue AuthFields(string plat, string openid, string unionid, string access, string refresh) =>
        JsonValue.NewObject().Set("plat", plat).Set("openid", openid).Set("unionid", unionid).Set("access", access).Set("refresh", refresh);

    public static void OnRespAuth(JsonValue reply, object? flag)
    {
        if (!AccountRequests.StillFor(flag)) return;
        UserInfo record = Session.User;
        record.Parse(reply);
        // The test follows Parse because it judges the record as the reply has filled it; if there
        // is still no user, neither the token nor the record is stored.
        if (record.IsNull()) return;
        Session.Keep(GJson.GetString(reply, "token", ""));
        Global.Write(Compass.VAR_USR, record, true);
    }

    public override void OnHttpResponse(string api, JsonValue json, object? flag)
    {
        base.OnHttpResponse(api, json, flag);
        if (api == ApiIndex.USERINFO) OnRespUserInfo(json, flag);
        else if (api == ApiIndex.AUTH) OnRespAuth(json, flag);
    }

    /// <summary>A 401 on the refresh means the stored sign-in is dead: it is forgotten, with a tip.</summary>
    public override void OnHttpError(string api, object? request, object? flag)
    {
        base.OnHttpError(api, request, flag);
        // Other errors, such as a lost connection, leave the stored sign-in alone, and so does a
        // 401 that answers a request for an earlier user.
        if (api == ApiIndex.USERINFO && Session.IsUnauthorized(request) && AccountRequests.StillFor(flag))
            Session.Expire();
    }

    public override void OnEvent(UIEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        base.OnEvent(evt);
        // A value that is not a string becomes empty text, so the handlers below never receive
        // null.
        string data = evt.value as string ?? "";
        switch (evt.name)
        {
            case "WX_REFRESH_TOKEN": DealWXRefreshToken(data); break;
            case "WX_GET_INFO": DealWXGetInfo(data); break;
            case "WX_GET_TOKEN": DealWXGetToken(data); break;
            case "QQ_GET_TOKEN": DealQQGetToken(data); break;
            case "QQ_GET_INFO": DealQQGetInfo(data); break;
            case "SA_LOGIN": DealSALogin(data, true); break;
            case "SA_REFRESH": DealSALogin(data, false); break;
            // A shared link that finds the launch screen open is shown here rather than dropped.
            case UIEventName.ON_SCHEME_INFO: UniversalScreen.OpenSchemeInfo(data); break;
            case PhonePairPanel.ON_PHONE_SENSOR: OnPhoneSensor(); break;
        }
    }

    static JsonValue? Report(string data) => JsonValue.Parse(GCrypto.Base64Decode(data));

    public void DealWXGetToken(string data)
    {
        JsonValue? r = Report(data);
        RequestAuth("wx", S(r, "openid"), S(r, "unionid"), S(r, "access_token"), S(r, "refresh_token"));
    }

    public void DealWXRefreshToken(string data)
    {
        JsonValue? r = Report(data);
        RefreshAuth("wx", S(r, "openid"), S(r, "unionid"), S(r, "access_token"), S(r, "refresh_token"));
    }

    public static void DealWXGetInfo(string data)
    {
        JsonValue? r = Report(data);
        UserInfo record = Session.User;
        record.name = S(r, "nickname");
        record.icon = GJson.GetURL(r, "headimgurl", "");
        Global.Write(Compass.VAR_USR, record, true);
    }

    public void DealQQGetToken(string data)
    {
        JsonValue? r = Report(data);
        // This sign-in passes no refresh token, so the field goes out empty and the request keeps
        // the same five fields.
        RequestAuth("qq", S(r, "openid"), S(r, "unionid"), S(r, "access_token"), "");
    }

    public static void DealQQGetInfo(string data)
    {
        JsonValue? r = Report(data);
        UserInfo record = Session.User;
        record.name = S(r, "nickname");
        // Has is called on the report directly, so null is ruled out first; "figureurl" only
        // decides whether a picture is read, and the address comes from "figureurl_qq_2".
        record.icon = r != null && r.Has("figureurl") ? GJson.GetURL(r, "figureurl_qq_2", "") : "";
        Global.Write(Compass.VAR_USR, record, true);
    }

    public void DealSALogin(string data, bool login)
    {
        string text = GCrypto.Base64Decode(data);
        // Empty text skips the parser and ends in the same tip as JSON that is not an object.
        JsonValue? r = text.Length == 0 ? null : JsonValue.Parse(text);
        if (r == null || !r.IsObject)
        {
            UIManager.ShowFloat(Global.Lang("认证失败:返回为空！"), "FloatTips");
            return;
        }
        if (r.Has("error"))
        {
            UIManager.ShowFloat(string.Format(System.Globalization.CultureInfo.InvariantCulture, Global.Lang("认证失败:<{0}>"), S(r, "error_description")), "FloatTips");
            return;
        }
        string idToken = S(r, "id_token");
        // An identity token is header.payload.signature, so "a.b.c" gives three parts and "b" is
        // decoded; any other count ends here with the user unchanged.
        string[] parts = idToken.Split('.');
        if (parts.Length != 3) return;
        // Identity tokens use the URL-safe alphabet.
        JsonValue? payload = JsonValue.Parse(GCrypto.Base64Decode(parts[1].Replace('-', '+').Replace('_', '/')));
        UserInfo record = Session.User;
        record.name = S(payload, "email");
        // Clearing the icon keeps a picture from an earlier sign-in from staying beside the new
        // name.
        record.icon = "";
        Global.Write(Compass.VAR_USR, record, true);
        // A refresh stops at the local record. A login also posts, with "sub" in the unionid place
        // and openid empty: a "sub" of "42" is sent as unionid "42".
        if (login)
            RequestAuth("sa", "", S(payload, "sub"), S(r, "access_token"), S(r, "refresh_token"), idToken);
    }

    static string S(JsonValue? json, string key) => GJson.GetString(json, key, "");
}
