namespace GyrodialApp;

/// <summary>The followers of the fitted element it sits on (see <see cref="ContentSizeFitterPro"/>).</summary>
public class ContentSizeFitterGroup : Component
{
    public List<ContentSizeFitterItem> items = new();
}
