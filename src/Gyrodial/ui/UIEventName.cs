/*
 * Gives raisers and handlers one spelling for the names carried in UIEvent.name, which are matched
 * as plain, case-sensitive strings. UIScene.OnPlatEvent broadcasts the "name" from the host's JSON
 * unchanged, so altering a host event's text here stops its handlers from matching.
 */
namespace GyrodialApp;

/// <summary>The event names in use: host events keep the host's spelling.</summary>
public static class UIEventName
{
    public const string SHOW_FLOAT = "show_float";
    public const string WX_GET_TOKEN = "WX_GET_TOKEN";
    public const string WX_GET_INFO = "WX_GET_INFO";
    public const string WX_REFRESH_TOKEN = "WX_REFRESH_TOKEN";
    public const string QQ_GET_TOKEN = "QQ_GET_TOKEN";
    public const string QQ_GET_INFO = "QQ_GET_INFO";
    public const string SA_LOGIN = "SA_LOGIN";
    public const string SA_REFRESH = "SA_REFRESH";
    public const string UPDATE_USER_SCORE = "update_user_score";
    public const string RESP_PICK_ALBUM = "resp_pick_album";
    public const string ON_SCHEME_INFO = "on_scheme_info";
    /// <summary>
    /// The value must be a CacheArgs, or CacheSystem ignores the event. CacheSystem compares
    /// against its own constant of the same text, so change both together. Key "a" with flag "7" is
    /// answered by "resp_cachea7".
    /// </summary>
    public const string REQ_CACHE = "req_cache";
    /// <summary>Prefix; the cache key and the requester's flag follow it.</summary>
    public const string RESP_CACHE = "resp_cache";
    public const string REMOVE_CARD = "remove_card";
    public const string PUSH_POST = "push_post";
    public const string PUSH_REPLY = "push_reply";
    public const string REFRESH_LIST = "refresh_list";
    public const string FB_ON_ATTACH_ADD = "fb_on_attach_add";
    public const string FB_ON_ATTACH_DEL = "fb_on_attach_del";
    public const string FB_ON_REASON_CLICK = "fb_on_reason_click";
    public const string ON_ADJUST = "on_adjust";
    public const string THEME_BUTTON_CLICK = "theme_button_click";
    public const string ON_RADIO_CLICK = "on_radio_click";
}
