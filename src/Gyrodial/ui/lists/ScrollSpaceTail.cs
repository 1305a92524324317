namespace GyrodialApp;

/// <summary>The load-more area after the last row; it goes from idle straight to playing.</summary>
public class ScrollSpaceTail : ScrollSpace
{
    public Text? textCaption;

    public override bool Play()
    {
        SetCaption("正在拉取...");
        return base.Play();
    }

    public override void Stop()
    {
        base.Stop();
        SetCaption("下滑开始拉取");
    }

    void SetCaption(string key)
    {
        if (textCaption != null) textCaption.Value = Global.Lang(key);
    }
}
