namespace GyrodialApp;

/// <summary>A list of exclusive choices made from a hidden item template; the selection lives in memory only.</summary>
public class RadioItemContainer : BaseUI
{
    public const string EVENT_CLICK = "on_radio_click";

    public RadioItem? prefabButton;
    public Action<int>? radioChange;
    public int m_Value;
    public List<string>? m_List;

    readonly List<RadioItem> items = new();

    protected override void Start()
    {
        base.Start();
        prefabButton?.SceneObject.SetActive(false);
    }

    public void SetRadioChange(Action<int> callback) => radioChange = callback;

    public void InitButtons(List<string> list, int idx) => Init(list, i => i == idx);

    public void InitButtons(List<string> list, string select) => Init(list, i => list[i] == select);

    void Init(List<string> list, Func<int, bool> isChecked)
    {
        // A second call replaces the earlier items instead of adding to them; the template stays.
        foreach (var old in items)
            if (!old.IsDestroyed) SceneObject.DestroyImmediate(old.SceneObject);
        items.Clear();
        m_List = list;
        for (int i = 0; i < list.Count; i++)
        {
            bool check = isChecked(i);
            if (check) m_Value = i;
            CreateItem(i, list[i], check);
        }
    }

    void CreateItem(int idx, string caption, bool check)
    {
        if (prefabButton == null) return;
        // Made under the container, so it keeps the template's placement there.
        var copy = SceneObject.Instantiate(prefabButton, SceneObject);
        copy.SceneObject.SetActive(true);
        if (copy.RectTransform is { } rt) rt.LocalScale = Vector3.One;
        copy.SetItem(idx, caption);
        copy.UpdateCheck(check);
        items.Add(copy);
    }

    public override void OnEvent(UIEvent evt)
    {
        if (evt.name != EVENT_CLICK || evt.value is not int v) return;
        m_Value = v;
        radioChange?.Invoke(v);
    }

    public int GetSelectIndex() => m_Value;

    public string? GetSelectString() => m_List != null && m_Value >= 0 && m_Value < m_List.Count ? m_List[m_Value] : null;

    public void SetSelectIndex(int idx) => PushEvent(EVENT_CLICK, idx, SceneObject);
}
