namespace GyrodialApp;

/// <summary>
/// The signed-in user, a value copied on assignment. An empty user number means nobody
/// is signed in; the stored form is Base64 of one JSON object.
/// </summary>
public struct UserInfo
{
    // Fixed identifier of the shared demo account at the sign-in provider.
    public const string DEMO_OPENID = "5021730486";

    string? _uid;
    public string? plat;
    public string? unionid;
    public string? openid;
    public string? nick;
    public string? head;
    public string? mail;
    public string? icon;
    public string? name;
    public long score;

    /// <summary>The user number; reads "0" for no user, and writing "0" clears it.</summary>
    public string uid
    {
        readonly get => string.IsNullOrEmpty(_uid) ? "0" : _uid;
        set => _uid = value == "0" ? "" : value;
    }

    public static UserInfo Default => default;

    public static UserInfo Demo => new()
    {
        uid = "100000",
        plat = "me",
        unionid = DEMO_OPENID,
        openid = DEMO_OPENID,
    };

    public static UserInfo AppleUser(string u, string o) => new() { plat = "apple", uid = u, openid = o };

    /// <summary>The loader of the persisted record: a copy of the default with the stored text applied.</summary>
    public static UserInfo LoadUserInfo(string text, UserInfo def)
    {
        UserInfo user = def;
        user.FromString(text);
        return user;
    }

    public readonly bool IsNull() => string.IsNullOrEmpty(_uid);

    public readonly bool IsAndroid() => plat != "me" && plat != "apple";

    public readonly string GetPlatDesc() => plat switch
    {
        null or "" => "空白",
        "me" => "系统",
        "apple" => "邮箱",
        "wx" => "微信",
        "qq" => "QQ",
        "hw" => "华为",
        _ => "未知",
    };

    public readonly string GetAccountName()
    {
        if (!string.IsNullOrEmpty(mail)) return mail;
        if (!string.IsNullOrEmpty(name)) return name;
        if (!string.IsNullOrEmpty(nick)) return nick;
        return "帐号名称";
    }

    /// <summary>Fills the record from a back-end user object; <c>icon</c> and <c>name</c> stay as they are.</summary>
    public void Parse(JsonValue? json)
    {
        uid = GJson.GetString(json, "uid", "");
        plat = GJson.GetString(json, "plat", "");
        openid = GJson.GetString(json, "openid", "");
        unionid = GJson.GetString(json, "unionid", "");
        nick = GJson.FromBase64(json, "name", "");
        head = GJson.GetURL(json, "head", "");
        mail = GJson.GetString(json, "mail", "");
        score = GJson.GetLong(json, "score", 0);
        if (string.IsNullOrEmpty(nick) && !string.IsNullOrEmpty(_uid))
            nick = "用户" + _uid;
    }

    /// <summary>Reads a stored form. Text that is not Base64 of a JSON object leaves the record as it was, with a warning.</summary>
    public void FromString(string? text)
    {
        string decoded;
        try
        {
            decoded = Utils.DecodeBase64(text);
        }
        catch (FormatException)
        {
            Log.Warning("UserInfo: stored record is not Base64");
            return;
        }
        JsonValue? json = JsonValue.Parse(decoded);
        if (json == null || !json.IsObject)
        {
            Log.Warning("UserInfo: stored record is not a JSON object");
            return;
        }
        Parse(json);
    }

    public readonly UserInfo Clone()
    {
        UserInfo copy = Default;
        copy.FromString(ToString());
        return copy;
    }

    public readonly bool IsSame(UserInfo other) => uid == other.uid;

    public readonly bool IsSameUid(string? text) => text == uid;

    public readonly ItemConfig ToItemConfig() => new() { id = "", uid = uid, nick = nick ?? "" };

    public readonly void Print() => GDebug.LogFormat("UserInfo:{0}", SecretMask.Json(ToJson()));

    /// <summary>The stored form; also the record's identity for change detection.</summary>
    public override readonly string ToString() => Utils.EncodeBase64(ToJson().ToString());

    readonly JsonValue ToJson() => JsonValue.NewObject()
        .Set("uid", uid)
        .Set("plat", plat ?? "")
        .Set("openid", openid ?? "")
        .Set("unionid", unionid ?? "")
        .Set("nick", nick ?? "")
        .Set("head", head ?? "")
        .Set("mail", mail ?? "")
        .Set("icon", icon ?? "")
        .Set("name", name ?? "")
        .Set("score", score);
}
