namespace GyrodialApp;

/// <summary>Translates the text label it sits beside; an empty key means the label's own text is the key.</summary>
public class LangText : Component
{
    public string key = "";

    protected override void Start()
    {
        Text? label = GetComponent<Text>();
        if (string.IsNullOrEmpty(key) && label != null)
            key = label.Value;
        UpdateUI();
    }

    public void UpdateUI()
    {
        Text? label = GetComponent<Text>();
        if (label == null)
            return;
        string text = Global.Lang(key ?? "");
        if (!string.IsNullOrEmpty(text))
            label.Value = text;
        else
            GDebug.Console(GDebug.Format("未指定的空文本 in {0} key:{1}", SceneObject.Name, key));
    }
}
