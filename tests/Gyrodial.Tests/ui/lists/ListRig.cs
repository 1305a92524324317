namespace Gyrodial.Tests.ui.lists;

/// <summary>
/// A scene with a 600 × 500 scroll view in the middle of the 640 × 960 window (one pixel per unit),
/// and the actions a page would give it, counted.
/// </summary>
public sealed class ListRig
{
    public const float ViewHeight = 500;
    public readonly BaseScene Scene;
    public readonly NumberScrollView View;
    public int Refreshes, Appends;

    public ListRig(bool reversed = false, int reversedCount = 0)
    {
        Scene = SceneBuilder.Create<BaseScene>("ListTest");
        var box = UIKit.Box(Scene.screenLayer!, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, ViewHeight));
        View = ScrollFrame.Build<NumberScrollView, int>(box.SceneObject, "List", NumberRow.Build);
        View.Reversed = reversed;
        View.ReversedCount = reversedCount;
        Engine.Current.Step(2);
    }

    public RectTransform Content => View.tranformListItemParent!.RectTransform!;

    public float Offset => Content.AnchoredPosition.Y;

    public void Refresh() => Refreshes++;

    public void Append() => Appends++;

    /// <summary>A successful reply of <paramref name="count"/> rows numbered from <paramref name="first"/>, a full page being 10.</summary>
    public void Reply(int first, int count, bool append)
    {
        View.InitListItems(Enumerable.Range(first, count).ToList(), append);
        View.SetSpace(Refresh, Append);
        View.RespRequest(count >= 10);
        View.AfterRequest();
    }

    public void Fail(bool append)
    {
        View.InitListItems([], append);
        View.SetSpace(Refresh, Append);
        View.RespError();
        View.AfterRequest();
    }

    /// <summary>Puts the content at <paramref name="a"/> and lets a frame pass.</summary>
    public void ScrollTo(float a)
    {
        Content.AnchoredPosition = new Vector2(0, a);
        Engine.Current.Step();
    }

    public void Settle(int frames = 90) => Engine.Current.Step(frames);

    /// <summary>The middle of the view in screen pixels.</summary>
    public static Vector2 Middle => new(320, 480);
}
