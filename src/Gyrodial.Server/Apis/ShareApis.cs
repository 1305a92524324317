using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Apis;

/// <summary>The sharing folder "/up/": answered "not built yet" until sharing is built.</summary>
public sealed class ShareApis : IApiFamily
{
    public const string Folder = "up";

    public SchemaFamily? Schema => null;

    public void Map(ApiRegistry apis)
    {
        ArgumentNullException.ThrowIfNull(apis);
        apis.AddPending(Folder, "share");
    }
}
