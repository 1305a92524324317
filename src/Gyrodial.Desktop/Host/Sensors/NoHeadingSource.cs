namespace Gyrodial.Desktop;

/// <summary>No sensor: the launch screen sees no flags and the compass is turned by hand.</summary>
public sealed class NoHeadingSource : HeadingSource
{
    public NoHeadingSource(int flags = 0) : base("none", flags) { }
}
