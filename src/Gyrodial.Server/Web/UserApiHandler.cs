namespace Gyrodial.Server.Web;

/// <summary>Answers an api that acts as a user; <paramref name="user"/> has passed the token check.</summary>
public delegate Task<ApiReply> UserApiHandler(ApiRequest request, SignedInUser user);
