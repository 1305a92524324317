/*
 * The two callbacks set by SetItem belong to one button each; a press runs its callback before
 * closing the panel, and a null callback only closes it.
 */
namespace GyrodialApp;

/// <summary>A chooser between two ways of opening something.</summary>
public class SelectOpenPanel : BasePanel
{
    public Action? lpfnCallbackA;
    public Action? lpfnCallbackB;

    public void SetItem(Action? callbackA, Action? callbackB)
    {
        lpfnCallbackA = callbackA;
        lpfnCallbackB = callbackB;
    }

    public void OnButtonA()
    {
        lpfnCallbackA?.Invoke();
        OnButtonClose();
    }

    public void OnButtonB()
    {
        lpfnCallbackB?.Invoke();
        OnButtonClose();
    }
}
