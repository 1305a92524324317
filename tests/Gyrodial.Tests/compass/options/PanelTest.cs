using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass.options;

using Compass = GyrodialApp.Compass;

/// <summary>A headless scene with the compass member, for opening panels and working them.</summary>
public abstract class PanelTest : AppTest
{
    protected Compass Compass;
    protected readonly BaseScene Scene;

    protected PanelTest()
    {
        // Panels left over from an earlier world must not catch this test's back key.
        BasePanel.stackPanels.Clear();
        Compass = Global.AddMember<Compass>()!;
        Scene = SceneBuilder.Create<BaseScene>("Test");
        Step();
    }

    /// <summary>Panels still open belong to this test's world; the static stack must not carry them into the next test.</summary>
    public override void Dispose()
    {
        BasePanel.stackPanels.Clear();
        base.Dispose();
    }

    protected static void Step(int frames = 1) => Engine.Current.Step(frames);

    protected static T Open<T>() where T : BasePanel
    {
        var panel = UIManager.ShowPanel<T>();
        Assert.NotNull(panel);
        Step();
        return panel!;
    }

    /// <summary>Starts over from the preference file, as the next run would: only flushed values survive.</summary>
    protected Compass Reload()
    {
        Restart();
        return Compass = Global.AddMember<Compass>()!;
    }

    protected static RectTransform Part(Component panel, string name)
    {
        var o = panel.SceneObject.FindDeep(name);
        Assert.True(o != null, $"no element named {name}");
        return o!.RectTransform!;
    }

    /// <summary>A real click on a named element of the panel.</summary>
    protected static void Click(Component panel, string name)
    {
        InputScript.Click(Part(panel, name));
        Step();
    }

    protected static void BackKey()
    {
        Input.InjectKeyTap(Key.Escape);
        Step(2);
    }

    protected static Toggle ToggleOf(Component panel, string name) => Part(panel, name).SceneObject.GetComponent<Toggle>()!;

    /// <summary>The tips shown on the float layer, newest last.</summary>
    protected List<string> FloatTips() =>
        Scene.floatLayer!.GetComponentsInChildren<BaseFloat>().Select(f => f.textTips?.Value ?? "").ToList();
}
