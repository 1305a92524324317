using Gyrodial.Server.Storage;
using Gyrodial.Server.Web;

namespace Gyrodial.Server.Apis;

/// <summary>A group of apis with the tables they own. A new family is one file here plus its line
/// in <see cref="ApiFamilies"/>.</summary>
public interface IApiFamily
{
    /// <summary>The family's tables, or null when it stores nothing.</summary>
    SchemaFamily? Schema { get; }

    void Map(ApiRegistry apis);
}
