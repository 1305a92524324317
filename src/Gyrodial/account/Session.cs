namespace GyrodialApp;

/// <summary>
/// The session token of the signed-in user, in its own persisted value beside the user record
/// (whose stored form stays as it is). It is never logged; the HTTP client sends it with every
/// request while a user is signed in.
/// </summary>
public static class Session
{
    public const string VAR_TOKEN = "VAR_TOKEN";
    public const string DEMO_UID = "100000";
    public const string EXPIRED_TIP = "登录已过期，请重新登录";

    /// <summary>The persisted value, made the first time it is asked for in a run.</summary>
    public static GData<string> TokenData =>
        Global.GetData<string>(VAR_TOKEN) ?? Global.NewData(VAR_TOKEN, "", (text, _) => text);

    public static string Token => TokenData.Get() ?? "";

    /// <summary>The current user record; the empty one when the compass member is not there.</summary>
    public static UserInfo User => Global.GetData<UserInfo>(Compass.VAR_USR)?.Get() ?? UserInfo.Default;

    /// <summary>The token to send: only while a user with a number of its own is signed in.</summary>
    public static string? TokenToSend()
    {
        string token = Token;
        UserInfo user = User;
        return token.Length > 0 && !user.IsNull() && user.uid != DEMO_UID ? token : null;
    }

    /// <summary>A sign-in reply's token, stored (flushed) before the record it belongs to.</summary>
    public static void Keep(string? token) => TokenData.Write(token ?? "", true);

    public static void Clear() => TokenData.Write("", true);

    /// <summary>Whether a failed request was answered "code" 401: the stored sign-in is dead.</summary>
    public static bool IsUnauthorized(object? request)
    {
        if (request is not WebRequest { isNetworkError: false } r)
            return false;
        JsonValue? reply = JsonValue.Parse(r.text);
        return GJson.GetInt(reply, "code", 0) == 401;
    }

    /// <summary>Forgets a sign-in the server no longer knows: token and record, and says so.</summary>
    public static void Expire()
    {
        Clear();
        Global.Write(Compass.VAR_USR, UserInfo.Default, true);
        UIManager.ShowFloat(Global.Lang(EXPIRED_TIP), "FloatTips");
    }
}
