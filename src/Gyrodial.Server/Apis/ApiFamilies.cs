namespace Gyrodial.Server.Apis;

/// <summary>Every api family the server answers, in migration order. Each server gets its own
/// instances, so a family may keep per-server state.</summary>
public static class ApiFamilies
{
    public static IReadOnlyList<IApiFamily> Create() =>
    [
        new ContentApis(),
        new AccountApis(),
        new CommunityApis(),
        new FeedbackApis(),
        new ShareApis(),
    ];
}
