namespace GyrodialApp;

/// <summary>The style list; each item is named by its style, which is how the style toggles are found.</summary>
public class CompassStyleListView : BaseListView<CompassConfig>
{
    public Compass? mCompass;

    protected override void Start()
    {
        base.Start();
        mCompass = Global.GetMember<Compass>();
    }

    public override void InitListItems(IList<CompassConfig>? list)
    {
        base.InitListItems(list);
        if (list == null) return;
        for (int i = 0; i < listItems.Count && i < list.Count; i++)
            listItems[i].SceneObject.Name = list[i].style.ToString();
    }
}
