using System.Globalization;
namespace GyrodialApp;

/// <summary>The font size of the facing and sitting texts, previewed as a sitting text; written when the panel closes.</summary>
public class OptMoutainPanel : BasePanel
{
    public Slider? slider;
    public Text? textPreview;
    public string strPreview = "";
    public Compass? mCompass = Global.GetMember<Compass>();

    protected override void Start()
    {
        base.Start();
        mCompass ??= Global.GetMember<Compass>();
        if (slider != null && mCompass != null) slider.Value = mCompass.MoutainSize.Get();
        // Also when the stored size equals the slider's starting value, so the preview is never blank.
        OnSliderChanged();
    }

    public void OnSliderChanged()
    {
        if (slider == null) return;
        int size = (int)MathF.Floor(slider.Value);
        int n = (int)MathF.Floor(size * 0.75f);
        strPreview = string.Format(CultureInfo.InvariantCulture, Global.Lang("坐山 360.0° <size={0}>正北</size>"), n);
        if (textPreview != null)
        {
            textPreview.FontSize = size;
            textPreview.Value = strPreview;
        }
    }

    public override void OnButtonClose()
    {
        if (slider != null) mCompass?.MoutainSize.Write((int)MathF.Floor(slider.Value), true);
        base.OnButtonClose();
    }
}
