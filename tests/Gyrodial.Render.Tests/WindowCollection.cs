/*
 * Names the xunit collection whose test classes share one WindowFixture.
 */
namespace Gyrodial.Render.Tests;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
