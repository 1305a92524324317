using System.Collections;

namespace GyrodialApp;

/// <summary>
/// A waiting sequence of about three seconds that runs an action at its end; the close button
/// appears only afterwards, so the user cannot leave before the action has run.
/// </summary>
public class WaitingPanel : BasePanel
{
    public SceneObject? objectClose;
    public Text? textTitle;
    public Text? textTips;
    public Action? lpfnCallback;
    public string strDone = "";

    Coroutine? running;

    /// <summary>Callers pass the Chinese keys of the title and the done text; both show localised.</summary>
    public void SetItem(string title, string done, Action? callback)
    {
        if (textTitle != null) textTitle.Value = Global.Lang(title);
        objectClose?.SetActive(false);
        strDone = done;
        lpfnCallback = callback;
        StopCoroutine(running);
        running = StartCoroutine(Sequence());
    }

    IEnumerator Sequence()
    {
        foreach (string dots in (string[])["请稍候.", "请稍候..", "请稍候..."])
        {
            SetTips(Global.Lang(dots));
            yield return new WaitForFixedUpdate();
            yield return new WaitForSeconds(1);
        }
        lpfnCallback?.Invoke();
        objectClose?.SetActive(true);
        SetTips(Global.Lang(strDone));
        yield return new WaitForFixedUpdate();
        running = null;
    }

    void SetTips(string text)
    {
        if (textTips != null) textTips.Value = text;
    }
}
