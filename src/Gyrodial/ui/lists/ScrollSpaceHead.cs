/*
 * Swaps the caption as the inherited state changes: Ready shows the release prompt and Stop the
 * pull prompt, each looked up through Global.Lang.
 */
namespace GyrodialApp;

/// <summary>The pull-down refresh area above the first row.</summary>
public class ScrollSpaceHead : ScrollSpace
{
    public Text? textCaption;

    public override void Ready()
    {
        base.Ready();
        SetCaption("松手开始刷新");
    }

    public override void Stop()
    {
        base.Stop();
        SetCaption("下拉准备刷新");
    }

    void SetCaption(string key)
    {
        if (textCaption != null) textCaption.Value = Global.Lang(key);
    }
}
