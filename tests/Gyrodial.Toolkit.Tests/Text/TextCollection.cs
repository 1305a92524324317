namespace Gyrodial.Toolkit.Tests.Text;

/// <summary>The text tests share one font library and run one after another.</summary>
[CollectionDefinition("Text")]
public sealed class TextCollection : ICollectionFixture<FontFixture>;
