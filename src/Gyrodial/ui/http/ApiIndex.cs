namespace GyrodialApp;

/// <summary>
/// Every api of the back-end service, by the name the HTTP client posts. Names that begin
/// with "../" address a sibling folder of the base URL.
/// </summary>
public static class ApiIndex
{
    public const string CONFIG = "config";
    public const string RESOURCE = "resource";
    public const string USERINFO = "userinfo";
    public const string AUTH = "auth";
    public const string REFRESH = "refresh";
    public const string LOGIN = "login";
    public const string LOGINPIN = "loginpin";
    public const string PIN = "pin";
    public const string LOGOUT = "logout";
    public const string CANCEL_ACCOUNT = "cancel_account";
    public const string TOPIC = "topic";
    public const string REMOVE = "remove";
    public const string PREPUSH = "prepush";
    public const string PUSH = "push";
    public const string MESSAGE = "message";
    public const string FB_FETCH = "../fb/fetch";
    public const string FB_SEND = "../fb/send";
    public const string FB_ANSWER = "../fb/answer";
    public const string FB_REASON = "../fb/reason";
    public const string UP_SHARE = "../up/share";

    public static readonly IReadOnlyList<string> All =
    [
        CONFIG, RESOURCE, USERINFO, AUTH, REFRESH, LOGIN, LOGINPIN, PIN, LOGOUT, CANCEL_ACCOUNT,
        TOPIC, REMOVE, PREPUSH, PUSH, MESSAGE, FB_FETCH, FB_SEND, FB_ANSWER, FB_REASON, UP_SHARE,
    ];
}
