namespace GyrodialApp;

/// <summary>A panel that shows the item a shared link points to.</summary>
public interface ISchemeItemPanel
{
    void SetItem(string info);
}
