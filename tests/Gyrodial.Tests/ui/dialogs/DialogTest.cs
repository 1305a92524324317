/*
 * Gives the dialog tests a running scene, typed access to panels and simulated input. A test calls
 * Open first, then Show, then usually Settle before it clicks, because a click needs a laid-out
 * target.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.ui.dialogs;

/// <summary>A live scene with the packaged dialog templates; clicks go through the event system.</summary>
public abstract class DialogTest : AppTest
{
    protected BaseScene Scene = null!;

    protected void Open(string locale = "zh_CN")
    {
        // The language answer is set before the scene is created, so it is already there when the
        // first frame runs.
        Host.StrAnswers["get_language"] = locale;
        Templates.Register("Panels/PlainPanel", () =>
        {
            var rt = RectTransform.Create("PlainPanel");
            rt.SceneObject.AddComponent<BasePanel>();
            return rt.SceneObject;
        });
        Scene = SceneBuilder.Create<BaseScene>("Test");
        Engine.Current.Step();
    }

    protected T Show<T>(string name = "") where T : class
    {
        var panel = UIManager.ShowPanel<T>(name);
        Assert.NotNull(panel);
        return panel!;
    }

    /// <summary>Lets the panel start and lay out, as the first frames after opening would.</summary>
    protected static void Settle() => Engine.Current.Step(2);

    protected static void Click(BasePanel panel, string name)
    {
        var target = panel.SceneObject.FindDeep(name);
        Assert.NotNull(target);
        InputScript.Click(target!.RectTransform!);
    }

    protected static void Back() => InputScript.Tap(Key.Escape);

    /// <summary>
    /// A panel that has left the static stack counts as closed, even if its object has not been
    /// destroyed yet.
    /// </summary>
    protected static bool Alive(BasePanel panel) => !panel.IsDestroyed && BasePanel.stackPanels.Contains(panel);

    protected IEnumerable<(string cmd, string json)> Sent(string cmd) =>
        Host.Commands.Where(c => c.cmd == cmd).Select(c => (c.cmd, c.json));

    public override void Dispose()
    {
        // The stack is static and outlives a test instance, so it is emptied here to keep panels
        // from leaking into the next test.
        BasePanel.Clear();
        base.Dispose();
    }
}
