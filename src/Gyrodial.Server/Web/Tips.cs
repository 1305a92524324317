namespace Gyrodial.Server.Web;

/// <summary>The messages the server puts into "tips"; the client logs them.</summary>
public static class Tips
{
    public const string BadEnvelope = "请求格式错误";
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
}
