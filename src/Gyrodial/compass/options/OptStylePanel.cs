namespace GyrodialApp;

/// <summary>Chooses the compass style from the style list; leaving (back button or back key) applies the choice.</summary>
public class OptStylePanel : BasePanel
{
    public ToggleGroupPro? toggleGroupItems;
    public CompassStyleListView? listView;
    public CompassStyle mStyle = CompassStyle.Simple;
    public Compass? mCompass;

    protected override void Start()
    {
        base.Start();
        mCompass = Global.GetMember<Compass>();
        listView?.InitListItems(mCompass?.listConfigs ?? new List<CompassConfig>());
        if (listView != null && toggleGroupItems != null)
        {
            // Items are copies of a row template, so they join the group here.
            foreach (var item in listView.listItems)
            {
                var toggle = item.GetComponent<Toggle>();
                if (toggle != null) toggle.Group = toggleGroupItems;
            }
        }
        mStyle = mCompass?.Style.Get() ?? CompassStyle.Simple;
        toggleGroupItems?.SetOn(mStyle.ToString(), false);
        toggleGroupItems?.SetToggleChanged(OnToggleChanged);
    }

    public void OnToggleChanged(Toggle toggle)
    {
        string name = toggle.SceneObject.Name;
        // Only a style's own name counts; numbers and other names fall back to Default.
        mStyle = Enum.GetValues<CompassStyle>().FirstOrDefault(s => s.ToString() == name, CompassStyle.Default);
    }

    public override void OnKeyBack() => OnButtonBack();

    public void OnButtonBack()
    {
        // An unchanged style writes nothing new, so the screen reloads nothing.
        mCompass?.Style.Write(mStyle, true);
        OnButtonClose();
    }
}
