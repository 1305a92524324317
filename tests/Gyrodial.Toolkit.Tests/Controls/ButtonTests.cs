/*
 * Drives a Button with scripted pointer input and checks its selection state, the tint on its
 * Image and its click listeners. Each test puts one 100 by 40 box at the centre of the canvas, so
 * the point (0, 0) hits the button and (200, 200) misses it.
 */
using Gyrodial.Toolkit.Tests.EventRouting;

namespace Gyrodial.Toolkit.Tests.Controls;

public sealed class ButtonTests
{
    readonly UiWorld world = new();

    [Fact]
    public void TheTintFollowsHoverPressFocusAndDisabled()
    {
        var rt = UiWorld.Box(world.Root, "b", Vector2.Zero, new(100, 40));
        var image = rt.GetComponent<Image>()!;
        // The tint multiplies this grey: 0.5 × 2 gives 1 under hover, 0.5 × 0.5 gives 0.25 when
        // pressed, 0.5 × 1.5 gives 0.75 when selected.
        image.Color = new Color(0.5f, 0.5f, 0.5f);
        var b = rt.SceneObject.AddComponent<Button>();
        b.Colors = new ColorBlock { HighlightedColor = new Color(2, 2, 2), PressedColor = new Color(0.5f, 0.5f, 0.5f), SelectedColor = new Color(1.5f, 1.5f, 1.5f), FadeDuration = 0 };
        world.Engine.Step();
        Assert.Equal(SelectionState.Normal, b.CurrentState);
        InputScript.MoveTo(UiWorld.Screen(0, 0));
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        Assert.Equal(1f, image.Color.R, 3);
        InputScript.Press(UiWorld.Screen(0, 0));
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        Assert.Equal(0.25f, image.Color.R, 3);
        InputScript.Release(UiWorld.Screen(0, 0));
        // Moving away ends the hover, so the selection left by the press shows.
        InputScript.MoveTo(UiWorld.Screen(200, 200));
        Assert.Equal(SelectionState.Selected, b.CurrentState);
        Assert.Equal(0.75f, image.Color.R, 3);
        rt.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        world.Engine.Step();
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
    }

    [Fact]
    public void ListenersCanBeRemovedAndADisabledButtonStaysQuiet()
    {
        var rt = UiWorld.Box(world.Root, "b", Vector2.Zero, new(100, 40));
        var b = rt.SceneObject.AddComponent<Button>();
        int n = 0;
        void Count() => n++;
        b.OnClick.AddListener(Count);
        InputScript.Click(rt);
        b.OnClick.RemoveListener(Count);
        InputScript.Click(rt);
        Assert.Equal(1, n);
        // With the listener back, only Interactable can keep the count at 1.
        b.OnClick.AddListener(Count);
        b.Interactable = false;
        InputScript.Click(rt);
        Assert.Equal(1, n);
    }
}
