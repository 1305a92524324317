namespace GyrodialApp;

/// <summary>The list of camera devices; each item is named after its device, which is how the toggle group finds it.</summary>
public class WebCamListView : BaseListView<WebCamDevice>
{
    public override void InitListItems(IList<WebCamDevice>? list)
    {
        base.InitListItems(list);
        if (list == null) return;
        for (int i = 0; i < listItems.Count && i < list.Count; i++) listItems[i].SceneObject.Name = list[i].Name;
    }
}
