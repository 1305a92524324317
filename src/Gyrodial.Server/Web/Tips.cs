/*
 * Fixed texts that callers pair with an ApiCode in ApiReply.Fail; ApiReply.WriteTo then sends them
 * as Base64 of their UTF-8 bytes. They hold no placeholders, so a number quoted in a text does not
 * follow the rule it describes.
 */
namespace Gyrodial.Server.Web;

/// <summary>The messages the server puts into "tips"; the client logs them.</summary>
public static class Tips
{
    /// <summary>
    /// Shared by several envelope failures: an unreadable form, a repeated field, a rand out of
    /// range, bad Base64, and a receipt that is not a JSON object.
    /// </summary>
    public const string BadEnvelope = "请求格式错误";
    /// <summary>
    /// Used for an absent or empty envelope field, and by RequiredText for an absent body field;
    /// RequiredText treats an empty one as a bad field instead.
    /// </summary>
    public const string MissingField = "请求缺少字段";
    public const string BadSign = "请求签名错误";
    public const string BadField = "请求字段类型错误";
    public const string TooLarge = "请求内容过大";
    public const string BadMediaType = "请求类型错误";
    public const string UnknownApi = "接口不存在";
    public const string MethodNotAllowed = "请求方法错误";
    public const string NotBuilt = "该功能尚未开放";
    public const string Internal = "服务器内部错误";
    public const string Unavailable = "服务暂不可用";
    public const string UnknownResource = "资源不存在";
    public const string Unchanged = "资源没有更新";

    // --- accounts ---
    public const string SignInFirst = "请先登录";
    /// <summary>
    /// UserGate cannot tell an unknown token from a revoked or idle one, as each resolves to null,
    /// so they share this text.
    /// </summary>
    public const string SessionEnded = "登录已过期，请重新登录";
    public const string NotYourAccount = "请求的用户与登录的用户不符";
    public const string DemoRefused = "体验帐号不能执行此操作";
    public const string BadMail = "请输入合法的邮箱地址";
    /// <summary>
    /// The 8 is plain text; keep it in step with the length that is enforced.
    /// </summary>
    public const string ShortPassword = "新密码至少需要8个字符";
    public const string WrongPassword = "邮箱或密码错误";
    public const string WrongPin = "用户号或PIN码错误";
    public const string PinLocked = "PIN码错误次数过多，请稍后再试";
    public const string BadPin = "PIN码应为6位数字";
    public const string Cancelled = "该帐号已注销";
    public const string NoVerifier = "此服务器未配置该登录方式的验证，请使用手机应用，或在桌面使用邮箱或用户号登录";
    public const string NotVerified = "第三方登录验证失败";
    public const string TooManySignIns = "登录尝试过于频繁，请稍后再试";

    // --- feedback ---
    public const string BadGuid = "安装标识无效";
    public const string NotAdmin = "需要管理员密钥";
    public const string EmptyFeedback = "描述详情不能为空";
    public const string UnknownReason = "问题类型不存在";
    public const string UnknownFeedback = "反馈不存在";

    // --- sharing ---
    public const string NotShareFormat = "分享数据错误！";
    // --- community and the object store ---
    public const string NoObject = "对象不存在";
    public const string UnknownStyle = "不支持的预览样式";
    public const string BadObjectKey = "对象名不合法";
    public const string ObjectTooLarge = "上传内容过大";
    public const string KeyNotIssued = "上传地址无效或已过期";
    public const string NotYourKey = "上传地址不属于当前用户";
    public const string PictureTooLarge = "图片尺寸过大";
    public const string NotPicture = "只能上传PNG或JPEG图片";
    public const string BadAct = "不支持的操作";
    public const string NoTopic = "主题不存在";
    public const string NoPicture = "请上传图片";
    public const string PictureNotUploaded = "图片尚未上传";
    public const string EmptyMessage = "需输入文本内容";
    /// <summary>
    /// The same holds for the 1000 here.
    /// </summary>
    public const string MessageTooLong = "内容不能超过1000字";
    public const string BadCursor = "分页参数错误";
    public const string NoRecord = "记录不存在";
    public const string NotYourRecord = "只能删除自己的发言";
}
