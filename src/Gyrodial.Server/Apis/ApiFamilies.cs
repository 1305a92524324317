namespace Gyrodial.Server.Apis;

/// <summary>Every api family the server answers, in migration order.</summary>
public static class ApiFamilies
{
    public static IReadOnlyList<IApiFamily> All { get; } =
    [
        new ContentApis(),
        new FeedbackApis(),
        new ShareApis(),
    ];
}
