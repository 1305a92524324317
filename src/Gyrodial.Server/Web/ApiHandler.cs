namespace Gyrodial.Server.Web;

/// <summary>Answers one api.</summary>
public delegate Task<ApiReply> ApiHandler(ApiRequest request);
