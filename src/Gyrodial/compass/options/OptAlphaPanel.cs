using System.Globalization;
namespace GyrodialApp;

/// <summary>
/// The compass opacity in percent: the face on screen follows the slider while it moves, so the
/// effect is seen; the setting is written when the panel closes.
/// </summary>
public class OptAlphaPanel : BasePanel
{
    public Slider? slider;
    public Text? textPreview;
    public string strPreview = "";
    public Compass? mCompass = Global.GetMember<Compass>();

    protected override void Start()
    {
        base.Start();
        mCompass ??= Global.GetMember<Compass>();
        if (slider != null && mCompass != null) slider.Value = mCompass.OptAlpha.Get();
        OnSliderChanged();
    }

    public void OnSliderChanged()
    {
        int v = (int)(slider?.Value ?? 0);
        strPreview = string.Format(CultureInfo.InvariantCulture, Global.Lang("透明度：{0}%"), v);
        if (textPreview != null) textPreview.Value = strPreview;
        if (slider != null && UISystem.mInstance?.GetScene() is BaseScene scene && scene.GetScreen() is PlayerScreen screen)
            foreach (var g in screen.canvasGroups) g.Alpha = v / 100f;
    }

    public override void OnButtonClose()
    {
        if (slider != null) mCompass?.OptAlpha.Write((int)slider.Value, true);
        base.OnButtonClose();
    }
}
