using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Apis;

/// <summary>The feedback folder "/fb/": its apis are answered "not built yet" until the feedback
/// channel is built.</summary>
public sealed class FeedbackApis : IApiFamily
{
    public const string Folder = "fb";

    public SchemaFamily? Schema => null;

    public void Map(ApiRegistry apis)
    {
        ArgumentNullException.ThrowIfNull(apis);
        foreach (var api in new[] { "fetch", "send", "answer", "reason" })
            apis.AddPending(Folder, api);
    }
}
