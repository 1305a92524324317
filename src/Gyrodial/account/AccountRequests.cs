namespace GyrodialApp;

/// <summary>The request bodies the account views share, and the check that a reply still belongs
/// to the current record.</summary>
public static class AccountRequests
{
    /// <summary>"userinfo": the record's number ("0" when empty), route and identifiers.</summary>
    public static JsonValue UserInfo(UserInfo user) => JsonValue.NewObject()
        .Set("uid", user.uid)
        .Set("plat", user.plat ?? "")
        .Set("unionid", user.unionid ?? "")
        .Set("openid", user.openid ?? "");

    /// <summary>Whether the reply of a request flagged with a user number may touch the current record.</summary>
    public static bool StillFor(object? flag) => flag is string uid && Session.User.uid == uid;
}
